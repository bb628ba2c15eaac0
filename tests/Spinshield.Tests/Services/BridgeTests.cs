/*
 * Exercises the bridge's asynchronous sign-in, load and save without a running game or a real
 * service. ScriptedClient holds each completion in a queue, and a test lets them go round by round
 * with CompleteAll, choosing NextStatus and Stored beforehand. The BridgeTests constructor joins
 * the bridge, record, menu and loading screen around that client. A load takes two rounds (open,
 * then read) and so does a save (open, then commit), so the number of CompleteAll calls decides
 * how far a request gets. Results are checked in the client's lists, the record and the console
 * lines.
 */
using System.Text;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.Platform.GameServices;
using Spinshield.Presentation;
using Spinshield.SceneSetup;
using Spinshield.Services;
using Spinshield.Shop;
using Spinshield.Story;
using Spinshield.Tests.Flow;
using Spinshield.Tests.Harness;
using Spinshield.Tests.State;

namespace Spinshield.Tests.Services;

/// <summary>A client that records every call and completes only when told, with the status it is given.</summary>
internal sealed class ScriptedClient : IGameServicesClient
{
    /// <summary>
    /// First in, first out, so requests complete in the order they were made.
    /// </summary>
    private readonly Queue<Action> pending = new();

    /// <summary>
    /// One line per call, added when the call is made and not when it completes. The tests compare
    /// these texts exactly, so a changed format breaks them.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Holds a payload only once its completion has run with Success; a commit that fails shows in
    /// Calls alone.
    /// </summary>
    public List<byte[]> Commits { get; } = new();

    /// <summary>
    /// Read when a completion runs, not when the request is made, so a test can let an open succeed
    /// and then fail the commit that follows it.
    /// </summary>
    public RequestStatus NextStatus { get; set; } = RequestStatus.Success;

    /// <summary>
    /// Also read at completion time, so it may be set after the read was asked for.
    /// </summary>
    public byte[] Stored { get; set; } = Array.Empty<byte>();

    /// <summary>Runs the completions pending now, as one frame does; what they ask for waits for the next.</summary>
    public void CompleteAll()
    {
        // The count is taken once, before the loop. With two opens pending, n starts at 2, both
        // run, and the two commits they enqueue stay for the next call; looping until the queue is
        // empty would run the whole chain in one frame.
        for (var n = pending.Count; n > 0; n--)
        {
            pending.Dequeue()();
        }
    }

    public void Initialize(GameServicesConfiguration configuration) => Calls.Add("initialize saved games " + configuration.SavedGamesEnabled);

    public void Activate() => Calls.Add("activate");

    public void SignIn(SignInInteractivity interactivity, Action<SignInStatus> onCompleted)
    {
        Calls.Add("sign in " + interactivity);
        // Sign-in has its own status type, so every NextStatus other than Success becomes
        // Canceled.
        pending.Enqueue(() => onCompleted(NextStatus == RequestStatus.Success ? SignInStatus.Success : SignInStatus.Canceled));
    }

    public void OpenSavedGame(string name, SavedGameDataSource source, SavedGameConflictPolicy conflictPolicy, Action<RequestStatus, SavedGameHandle?> onOpened)
    {
        Calls.Add($"open {name} {source} {conflictPolicy}");
        // The handle is null even on success, so the tests reach a read or a commit only as long
        // as the bridge goes on by the status.
        pending.Enqueue(() => onOpened(NextStatus, null));
    }

    public void ReadSavedGameData(SavedGameHandle? game, Action<RequestStatus, byte[]> onRead)
    {
        Calls.Add("read");
        pending.Enqueue(() => onRead(NextStatus, Stored));
    }

    public void CommitSavedGameUpdate(SavedGameHandle? game, SavedGameMetadataChange change, byte[] data, Action<RequestStatus, SavedGameHandle?> onWritten)
    {
        Calls.Add("commit " + Encoding.UTF8.GetString(data));
        // Copied at the call, so Commits shows the bytes as they were handed over even if the
        // caller changes its array before the completion runs.
        var copy = data.ToArray();
        pending.Enqueue(() =>
        {
            // The outcome is settled here, a round after the call. The callback below runs either
            // way, so the bridge hears of failures too.
            if (NextStatus == RequestStatus.Success)
            {
                Commits.Add(copy);
            }

            onWritten(NextStatus, null);
        });
    }

    public void IncrementEvent(string eventId, uint steps) => Calls.Add($"event {eventId} +{steps}");

    public void IncrementAchievement(string achievementId, int steps) => Calls.Add($"achievement {achievementId} +{steps}");

    public void ReportAchievementProgress(string achievementId, double progress) => Calls.Add($"achievement {achievementId} {progress}%");

    public void ReportLeaderboardScore(long score, string leaderboardId) => Calls.Add($"score {score} to '{leaderboardId}'");

    public void ShowLeaderboards() => Calls.Add("show leaderboards");

    public void ShowAchievements() => Calls.Add("show achievements");
}

/// <summary>The bridge on its own, over a scripted client, wired to a real menu controller and loading screen.</summary>
public sealed class BridgeTests
{
    private readonly ScriptedClient client = new();
    private readonly RecordFixture record = new([2, 0], [0, 0]);
    private readonly PlayServicesManager bridge;
    private readonly MenuController menu;
    private readonly LoadingScreen loading;
    /// <summary>
    /// The bridge's debug logger writes into this label, and Lines reads it back.
    /// </summary>
    private readonly Label console = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the queue, record and console start fresh every
    /// time.
    /// </summary>
    public BridgeTests()
    {
        // No game is built here: the bridge posts the shipped content's identifiers.
        GameServiceIds.Use(ServiceCatalog.Load(global::Spinshield.SceneSetup.GameContent.DefaultDirectory));
        var scene = new Engine.Scene(1, new EngineLog(echo: false));
        var loadingObject = scene.CreateObject("LoadingUI");
        loading = loadingObject.AddComponent(new LoadingScreen
        {
            loadingShape = scene.CreateObject("Spinner", loadingObject),
            buttons = scene.CreateObject("Buttons", loadingObject),
            text = scene.CreateObject("Text", loadingObject).AddComponent<Label>(),
        });
        bridge = scene.CreateObject("Bridge").AddComponent(new PlayServicesManager
        {
            gameServicesClient = client,
            gameState = record.State,
            debugConsole = new DebugLogger { consoleEnabled = true, debugText = console },
        });
        // The record and the bridge refer to each other: the bridge got the record in its
        // initializer, and the record can get the bridge only now that it exists.
        record.State.playServicesManager = bridge;
        // The screens the connection builds are real; the music switch saves through its own record,
        // so the bridge sees the start-up's calls only.
        var ui = new UiKit(scene, TestContent.Shipped.Palette);
        var shop = ShopScreenBuilder.Build(ui, TestContent.Shipped.ShopScreen, record.State, record.Unlocks, record.Writer);
        var levels = LevelSelectScreenBuilder.Build(ui, TestContent.Shipped.LevelSelect, record.Levels, record.Unlocks);
        var sound = new SoundUI { gameState = new RecordFixture([2], [0]).State };
        menu = StandInMenu.Wire(scene, record.State, bridge, loadingUI: loadingObject, menuUI: scene.CreateObject("MenuUI"), shopUI: shop.screen, storySelectLevelUI: levels.screen, soundUI: sound);
        scene.CreateObject("Menu").AddComponent(menu);
        // The menu was wired with the bridge, so the references back to the menu and its notice
        // can be set only afterwards.
        bridge.menuController = menu;
        bridge.saveNotice = menu.saveNotice;
    }

    /// <summary>
    /// Leaves out empty lines and those starting with "ser ", so tests can compare the remaining
    /// messages as an exact list or take the last one.
    /// </summary>
    private string[] Lines => console.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("ser ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_start_up_asks_the_client_in_order_and_a_saved_text_is_dumped_byte_by_byte()
    {
        client.Stored = Encoding.UTF8.GetBytes("5,7,0,0.2|1.0,1.0,1,0,1");
        menu.GameStateRetrieve();
        // Sign-in, open and read each complete in a round of their own, so the chain needs three;
        // five leave slack.
        for (var frame = 0; frame < 5; frame++)
        {
            client.CompleteAll();
        }

        // Only the first five calls are fixed; what the start-up asks for after the read is left
        // open.
        Assert.Equal(
            ["initialize saved games True", "activate", "sign in PromptAllowed", "open savefile CacheOrNetwork MostRecentlySaved", "read"],
            client.Calls.Take(5));
        // The second field of the stored text is the coin count, here 7.
        Assert.Equal(7, record.State.coins);
        Assert.Equal(MenuController.StateMainMenu, menu.MenuState);
        // Each byte is written in decimal with a dash after it: '5' is 53, ',' is 44 and '0' is
        // 48.
        Assert.Equal("read 53-44-48-", PlayServicesManager.ByteDump(Encoding.UTF8.GetBytes("5,0")));
        Assert.Equal(["logged in", "game opened", PlayServicesManager.ByteDump(client.Stored)], Lines);
    }

    [Fact]
    public void Two_saves_in_one_frame_commit_the_later_record_twice()
    {
        record.State.coins = 1;
        bridge.ReadSaveGame(false, record.State.Serialize());
        record.State.coins = 2;
        bridge.ReadSaveGame(false, record.State.Serialize());
        // The first round completes both opens, the second both commits. Each commit takes the
        // latest record, not the bytes passed with its own call, so the text with one coin is
        // never written.
        client.CompleteAll();
        client.CompleteAll();

        Assert.Equal(2, client.Commits.Count);
        Assert.All(client.Commits, c => Assert.StartsWith("0,2,", Encoding.UTF8.GetString(c), StringComparison.Ordinal));
        Assert.Equal(["game opened", "game opened", "game saved", "game saved"], Lines);
    }

    [Fact]
    public void A_failed_commit_shows_nothing_and_the_next_save_carries_the_whole_record()
    {
        // Storing the record's own text means the load changes none of its values.
        client.Stored = record.State.Serialize();
        bridge.ReadSaveGame(true, null);
        client.CompleteAll();
        client.CompleteAll();

        record.State.coins = 5;
        bridge.ReadSaveGame(false, record.State.Serialize());
        client.CompleteAll();
        // The open has already succeeded; changing the status between the rounds makes only the
        // commit fail.
        client.NextStatus = RequestStatus.InternalError;
        client.CompleteAll();
        Assert.Equal("error saving", Lines[^1]);
        Assert.Empty(client.Commits);

        client.NextStatus = RequestStatus.Success;
        record.State.coins = 6;
        bridge.ReadSaveGame(false, record.State.Serialize());
        client.CompleteAll();
        client.CompleteAll();
        // The single commit holds 6 coins: the failed one with 5 was not added, and the new save
        // needs nothing from it.
        Assert.StartsWith("0,6,", Encoding.UTF8.GetString(Assert.Single(client.Commits)), StringComparison.Ordinal);
        Assert.Equal("game saved", Lines[^1]);
    }

    [Fact]
    public void A_failed_open_for_a_write_is_counted_kept_unsaved_and_written_on_retry()
    {
        // Set before the first round, so the open itself fails and no commit is ever asked for.
        client.NextStatus = RequestStatus.AuthenticationError;
        record.State.coins = 9;
        bridge.ReadSaveGame(false, record.State.Serialize());
        client.CompleteAll();

        // The running game's failure is not the start-up's: the loading screen is left as it was.
        Assert.Equal(string.Empty, loading.text!.Text);
        Assert.Contains($"event {GameServiceIds.event_savefile_error} +1", client.Calls);
        Assert.Null(bridge.savedGame);
        Assert.Empty(client.Commits);
        Assert.True(bridge.UnsavedChanges);
        Assert.Equal(new SaveFailure(SaveStep.Open, RequestStatus.AuthenticationError), bridge.SaveFailing);

        client.NextStatus = RequestStatus.Success;
        // Changing the record after the failure shows what the retry writes: the commit has 9
        // coins, so RetrySave uses the bytes kept from the failed save and does not serialize the
        // record again.
        record.State.coins = 0;
        bridge.RetrySave();
        client.CompleteAll();
        client.CompleteAll();
        Assert.StartsWith("0,9,", Encoding.UTF8.GetString(Assert.Single(client.Commits)), StringComparison.Ordinal);
        Assert.False(bridge.UnsavedChanges);
        Assert.Null(bridge.SaveFailing);
    }

    [Fact]
    public void Empty_writes_and_writes_during_the_start_up_load_are_refused()
    {
        // An empty commit would read back as a new player and wipe the record at the next start.
        bridge.ReadSaveGame(false, null);
        // Null and empty data are both turned away before the client is asked to open anything.
        bridge.ReadSaveGame(false, Array.Empty<byte>());
        Assert.DoesNotContain(client.Calls, c => c.StartsWith("open", StringComparison.Ordinal));

        // A write while the start-up load is open would commit the unloaded record over the cloud copy.
        client.Stored = Encoding.UTF8.GetBytes("5,7,0,0.2|1.0,1.0,1,0,1");
        bridge.ReadSaveGame(true, null);
        // This write is dropped, not postponed. The load needs two rounds and four are run, so a
        // write held back until after the load would show up in Commits.
        bridge.ReadSaveGame(false, record.State.Serialize());
        for (var frame = 0; frame < 4; frame++)
        {
            client.CompleteAll();
        }

        Assert.Equal(7, record.State.coins);
        Assert.Empty(client.Commits);

        // Once the record has been read, writes go through again.
        bridge.ReadSaveGame(false, record.State.Serialize());
        client.CompleteAll();
        client.CompleteAll();
        Assert.StartsWith("5,7,", Encoding.UTF8.GetString(Assert.Single(client.Commits)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_read_without_data_takes_the_error_route()
    {
        // Called directly, because ScriptedClient would hand over Stored, which is an array by
        // default, and this case needs null.
        bridge.OnSavedGameDataRead(RequestStatus.InternalError, null);
        Assert.Equal("Savefile corrupted", loading.text!.Text);
        Assert.Equal("error reading", Lines[^1]);
    }

    [Theory]
    [InlineData(2, "leaderboard_classic__twin")]
    [InlineData(3, "leaderboard_classic__tris")]
    [InlineData(4, "leaderboard_classic__quad")]
    [InlineData(5, null)]
    [InlineData(0, null)]
    public void Scores_go_to_the_leaderboard_of_their_side_count(int sides, string? constant)
    {
        // Side counts outside 2 to 4 still post a score, but with an empty identifier.
        bridge.LeaderboardPost(sides, 120);
        // The identifiers are loaded at run time and cannot be attribute arguments, so the cases
        // give field names and reflection reads the static field. Renaming a field therefore
        // breaks this test when it runs, not when it compiles.
        var id = constant == null ? string.Empty : (string)typeof(GameServiceIds).GetField(constant)!.GetValue(null)!;
        Assert.Equal($"score 120 to '{id}'", Assert.Single(client.Calls));
    }

    [Fact]
    public void Achievements_unlock_on_zero_and_step_otherwise_events_and_screens_pass_through()
    {
        // Zero steps means unlock at once, reported as 100 percent; any other number, like the 3
        // below, goes out as an increment.
        bridge.PostAchievement("a", 0);
        bridge.PostAchievement("b", 3);
        bridge.PostEvent("e", 2);
        bridge.ShowLeaderboards();
        bridge.ShowAchievements();
        Assert.Equal(["achievement a 100%", "achievement b +3", "event e +2", "show leaderboards", "show achievements"], client.Calls);
    }
}
