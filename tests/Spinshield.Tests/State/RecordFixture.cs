/*
 * Builds the player record the state tests work on: a GameState joined to an UnlocksManager and a
 * StoryLevelManager, with a writer that collects saves in memory and a console label that collects
 * log lines. Tests set fields on State, run an operation, then compare Snapshot, Writer.Saves or
 * Console.Text with what they expect. Decode and Encoded carry the save text through UTF-8 so that
 * tests can state it as plain strings.
 */
using System.Globalization;
using System.Text;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.State;
using Spinshield.Story;

namespace Spinshield.Tests.State;

/// <summary>Records what the record hands to the cloud save.</summary>
internal sealed class RecordingWriter : ISaveGameWriter
{
    public List<byte[]> Saves { get; } = new();

    public void ReadSaveGame(bool isFirstLoading, byte[] saveData)
    {
        // A save that arrives marked as a first loading fails the test from inside the saving
        // call.
        Assert.False(isFirstLoading);
        Saves.Add(saveData);
    }
}

/// <summary>A player record wired to its two managers and an enabled debug console.</summary>
internal sealed class RecordFixture
{
    /// <summary>
    /// The array lengths fix how many backgrounds and levels exist. Without backgroundIds the item
    /// number is the index; when given, it needs an entry for each state or the indexing throws.
    /// </summary>
    public RecordFixture(int[] backgroundStates, int[] levelFlags, int[]? backgroundIds = null)
    {
        Console = new Label();
        Logger = new DebugLogger { consoleEnabled = true, debugText = Console };
        var backgrounds = new Background[backgroundStates.Length];
        for (var i = 0; i < backgrounds.Length; i++)
        {
            backgrounds[i] = new Background { itemID = backgroundIds?[i] ?? i, state = backgroundStates[i], Name = "B" + i };
        }

        var levels = new StoryLevel[levelFlags.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = new StoryLevel { levelID = i, levelCompleted = levelFlags[i] };
        }

        Unlocks = new UnlocksManager { backgrounds = backgrounds, debugConsole = Logger };
        Levels = new StoryLevelManager { levels = levels };
        Writer = new RecordingWriter();
        // The record keeps its construction defaults, such as versionCode 0, until a test calls
        // Reset or sets the fields. The eleven prices cover levels 0 to 10.
        State = new GameState
        {
            unlocksManager = Unlocks,
            storyLevelManager = Levels,
            playServicesManager = Writer,
            nukeUpgradePrices = [100, 200, 300, 400, 500, 600, 700, 800, 900, 1000, 1100],
        };
    }

    public GameState State { get; }

    public UnlocksManager Unlocks { get; }

    public StoryLevelManager Levels { get; }

    public RecordingWriter Writer { get; }

    public DebugLogger Logger { get; }

    public Label Console { get; }

    /// <summary>Three backgrounds (0 owned, 1 in use, 2 locked), four levels (0, 1, 0, 1), and a record unlike a new player's.</summary>
    public static RecordFixture Played()
    {
        var f = new RecordFixture([1, 2, 0], [0, 1, 0, 1]);
        f.State.versionCode = 5;
        f.State.coins = 77;
        f.State.gems = 3;
        f.State.tutorialCompleted = 1;
        f.State.nukeUpgradeLevel = 2;
        f.State.soundEnabled = 0;
        return f;
    }

    /// <summary>Everything the record holds, in one line: "v5 c77 g3 t1 n2 s0 bg1,2,0 lv0,1,0,1".</summary>
    public string Snapshot()
    {
        var s = State;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"v{s.versionCode} c{s.coins} g{s.gems} t{s.tutorialCompleted} n{s.nukeUpgradeLevel} s{s.soundEnabled} bg");
        sb.AppendJoin(',', Unlocks.backgrounds.Select(b => b.state.ToString(CultureInfo.InvariantCulture)));
        sb.Append(" lv");
        sb.AppendJoin(',', Levels.levels.Select(l => l.levelCompleted.ToString(CultureInfo.InvariantCulture)));
        return sb.ToString();
    }

    /// <summary>
    /// Null means the text was taken; otherwise the result tells what was refused.
    /// </summary>
    public SaveDecodeFailure? Decode(string text) => State.Deserialize(Encoding.UTF8.GetBytes(text));

    public string Encoded() => Encoding.UTF8.GetString(State.Serialize());
}
