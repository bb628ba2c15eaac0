using System.Globalization;
using System.Text;
using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.Platform.GameServices;
using Spinshield.State;

namespace Spinshield.Services;

/// <summary>
/// The one way to the game-services client: signs the player in, loads the record from the cloud
/// save "savefile", writes it back after every change, and forwards scores, achievements, events
/// and the client's own screens. Every completion arrives on the main thread in a later frame.
///
/// A save that fails once the game is running is not left to vanish: the bridge keeps the unsaved
/// record, puts the save notice up over whatever screen is shown, writes again at the next change
/// or when the player asks (<see cref="RetrySave"/>), and takes the notice down once a save lands.
/// </summary>
public sealed class PlayServicesManager : Component, ISaveGameWriter
{
    public const string SaveName = "savefile";

    /// <summary>The largest save text taken from the saved game; a longer one is damage, not a record.</summary>
    public const int MaxSaveBytes = 64 * 1024;

    public DebugLogger debugConsole = null!;
    public MenuController menuController = null!;
    public GameState? gameState;

    /// <summary>Shown over every screen while the latest record is not saved because a save failed.</summary>
    public SaveNotice saveNotice = null!;

    /// <summary>The handle of the last successful open.</summary>
    public SavedGameHandle? savedGame;

    /// <summary>The platform's client (wired by the scene).</summary>
    public IGameServicesClient? gameServicesClient;

    // One pending payload and one mode flag, not a queue: each ReadSaveGame overwrites both.
    private bool isFirstLoading = true;
    private byte[]? saveData;
    private bool loadPending;
    private bool loaded;

    // Every record handed over for saving gets the next number. The saved game holds the record
    // numbered savedUpTo; failedAt is the newest record whose save failed. A record is unsaved
    // while its number is above savedUpTo, and the notice stays while failedAt is.
    private int requested;
    private int payloadNumber;
    private int savedUpTo;
    private int failedAt;
    private SaveFailure lastFailure;

    public bool IsFirstLoading => isFirstLoading;

    /// <summary>Whether the record last handed over for saving is not yet in the saved game (in flight or failed).</summary>
    public bool UnsavedChanges => requested > savedUpTo;

    /// <summary>Why the latest save failed, while no later save has landed; null otherwise.</summary>
    public SaveFailure? SaveFailing => failedAt > savedUpTo ? lastFailure : null;

    /// <summary>
    /// Writes the unsaved record again, as it was handed over; nothing when everything is saved
    /// or the start-up load is still open.
    /// </summary>
    public void RetrySave()
    {
        if (!UnsavedChanges || loadPending || saveData == null)
        {
            return;
        }

        Log.Write("Retrying the save of the unsaved record");
        ReadSaveGame(false, saveData);
    }

    /// <summary>Starts the sign-in; the outcome reaches the menu controller in a later frame.</summary>
    public void Initialize()
    {
        var client = Client;
        client.Initialize(new GameServicesConfiguration { SavedGamesEnabled = true });
        client.Activate();
        client.SignIn(SignInInteractivity.PromptAllowed, OnSignInCompleted);
    }

    /// <summary>Opens the save: for the start-up load (true, no data) or to write <paramref name="saveData"/>.</summary>
    public void ReadSaveGame(bool isFirstLoading, byte[]? saveData)
    {
        // An empty write would be read back as a new player at the next start and wipe the record.
        if (!isFirstLoading && (saveData == null || saveData.Length == 0))
        {
            Log.Write("Refused to save an empty record");
            return;
        }

        // A write while the start-up load is still open would commit the unloaded record over the cloud copy.
        if (!isFirstLoading && loadPending)
        {
            Log.Write("Refused to save before the saved game has been read");
            return;
        }

        loadPending = isFirstLoading;
        this.saveData = saveData;
        this.isFirstLoading = isFirstLoading;
        if (!isFirstLoading)
        {
            payloadNumber = ++requested;
        }

        Client.OpenSavedGame(SaveName, SavedGameDataSource.CacheOrNetwork, SavedGameConflictPolicy.MostRecentlySaved, OnSavedGameOpened);
    }

    /// <summary>Commits the bytes to the opened save.</summary>
    public void SaveGame(byte[] savedData)
    {
        // The commit settles the record numbered as the payload it carries.
        var number = ReferenceEquals(savedData, saveData) ? payloadNumber : ++requested;
        Client.CommitSavedGameUpdate(savedGame, SavedGameMetadataChange.None, savedData, (status, game) =>
        {
            OnSavedGameWritten(status, game);
            Settle(number, status == RequestStatus.Success ? null : new SaveFailure(SaveStep.Commit, status));
        });
    }

    public void OnSignInCompleted(SignInStatus result)
    {
        if (result != SignInStatus.Success)
        {
            debugConsole.Log("error signing in");
            Menu.GameStateError("Cannot sign in");
            return;
        }

        debugConsole.Log("logged in");
        ReadSaveGame(true, null);
    }

    public void OnSavedGameOpened(RequestStatus status, SavedGameHandle? game)
    {
        if (status != RequestStatus.Success)
        {
            debugConsole.Log("error opening");
            if (isFirstLoading)
            {
                loadPending = false;
                Menu.GameStateError("Cannot open savefile");
            }
            else
            {
                // Once the game runs, a failed write is the notice's, not the hidden loading screen's.
                Settle(payloadNumber, new SaveFailure(SaveStep.Open, status));
            }

            return;
        }

        debugConsole.Log("game opened");
        savedGame = game;
        if (isFirstLoading)
        {
            LoadGameData();
        }
        else
        {
            SaveGame(saveData ?? Array.Empty<byte>());
        }
    }

    public void OnSavedGameDataRead(RequestStatus status, byte[]? data)
    {
        loadPending = false;
        if (status != RequestStatus.Success || data == null)
        {
            debugConsole.Log("error reading");
            Menu.GameStateError("Savefile corrupted");
            return;
        }

        var record = Record;
        if (data.Length > MaxSaveBytes)
        {
            // Far beyond any record: refused without decoding (or dumping) it.
            Log.Write(string.Create(CultureInfo.InvariantCulture, $"Savefile corrupted: the save text is {data.Length} bytes, more than the {MaxSaveBytes} a save may hold"));
            debugConsole.Log("error reading");
            Menu.GameStateError("Savefile corrupted");
            return;
        }

        if (data.Length > 0)
        {
            debugConsole.Log(ByteDump(data));

            // A save that does not decode is refused whole: the record stays as it was and nothing
            // is written, so the stored save is kept for the player to restore or repair.
            var failure = record.Deserialize(data);
            if (failure != null)
            {
                Log.Write("Savefile corrupted: " + failure.Message);
                debugConsole.Log("error reading");
                Menu.GameStateError("Savefile corrupted");
                return;
            }
        }
        else
        {
            debugConsole.Log("read null");
            record.Reset();
            saveData = record.Serialize();
            payloadNumber = ++requested;
            SaveGame(saveData);
        }

        loaded = true;
        Menu.GameStateConnected();
    }

    /// <summary>
    /// The saved game was replaced in the store under the running game (the online copy with the
    /// player's progress took the place of a new player's record written on this computer): the
    /// record is taken as from a read. Before the start-up read has finished, that read takes it.
    /// </summary>
    public void TakeStoredRecord(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (name != SaveName || !loaded || loadPending || data.Length == 0 || data.Length > MaxSaveBytes)
        {
            return;
        }

        var failure = Record.Deserialize(data);
        if (failure != null)
        {
            Log.Write("The saved game from the online services does not decode; the record stays as it is: " + failure.Message);
            return;
        }

        Log.Write("The saved game from the online services replaces the new player's record of this computer");
        Menu.GameStateTaken();
        if (UnsavedChanges)
        {
            // A write of the old record is still on its way: this one goes after it, so the
            // player's progress ends up current and the other stays in the history.
            ReadSaveGame(false, Record.Serialize());
            return;
        }

        // The store holds exactly this record now: nothing older is left to write again.
        saveData = null;
        saveNotice.SaveLanded();
    }

    public void OnSavedGameWritten(RequestStatus status, SavedGameHandle? game) =>
        debugConsole.Log(status == RequestStatus.Success ? "game saved" : "error saving");

    /// <summary>Posts a classic score to the leaderboard of its side count (none for other counts).</summary>
    public void LeaderboardPost(int sides, int score)
    {
        var board = sides switch
        {
            2 => GameServiceIds.leaderboard_classic__twin,
            3 => GameServiceIds.leaderboard_classic__tris,
            4 => GameServiceIds.leaderboard_classic__quad,
            _ => string.Empty,
        };
        Client.ReportLeaderboardScore(score, board);
    }

    /// <summary>0 unlocks the achievement; any other value adds that many steps to an incremental one.</summary>
    public void PostAchievement(string id, int value)
    {
        if (value != 0)
        {
            Client.IncrementAchievement(id, value);
        }
        else
        {
            Client.ReportAchievementProgress(id, 100.0);
        }
    }

    public void PostEvent(string id, uint value) => Client.IncrementEvent(id, value);

    public void ShowLeaderboards() => Client.ShowLeaderboards();

    public void ShowAchievements() => Client.ShowAchievements();

    /// <summary>"read " and every byte as an unsigned decimal, each followed by "-".</summary>
    public static string ByteDump(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var sb = new StringBuilder("read ", 5 + (data.Length * 4));
        foreach (var b in data)
        {
            sb.Append(b.ToString(CultureInfo.InvariantCulture)).Append('-');
        }

        return sb.ToString();
    }

    /// <summary>The outcome of the save of record <paramref name="number"/>: null for one that landed.</summary>
    private void Settle(int number, SaveFailure? failure)
    {
        if (failure is { } failed)
        {
            // A record older than one already saved is no loss.
            if (number <= savedUpTo)
            {
                return;
            }

            var wasFailing = failedAt > savedUpTo;
            failedAt = Math.Max(failedAt, number);
            lastFailure = failed;
            if (!wasFailing)
            {
                Log.Write($"Progress not saved: the {(failed.Step == SaveStep.Open ? "open" : "commit")} failed ({failed.Status}); the record is kept for the next save");
            }

            PostEvent(GameServiceIds.event_savefile_error, 1);
            saveNotice.SaveFailed(failed);
            return;
        }

        var wasFailed = failedAt > savedUpTo;
        savedUpTo = Math.Max(savedUpTo, number);
        if (wasFailed && failedAt <= savedUpTo)
        {
            Log.Write("Progress saved again");
        }

        if (failedAt <= savedUpTo)
        {
            saveNotice.SaveLanded();
        }
    }

    private void LoadGameData() => Client.ReadSavedGameData(savedGame, OnSavedGameDataRead);

    private IGameServicesClient Client => gameServicesClient ?? throw new InvalidOperationException("PlayServicesManager.gameServicesClient is not wired.");

    private MenuController Menu => menuController ?? throw new InvalidOperationException("PlayServicesManager.menuController is not wired.");

    private GameState Record => gameState ?? throw new InvalidOperationException("PlayServicesManager.gameState is not wired.");

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(debugConsole);
        need.Need(menuController);
        need.Need(saveNotice);
    }
}
