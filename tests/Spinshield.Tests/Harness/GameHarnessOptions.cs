using Spinshield.SceneSetup;

namespace Spinshield.Tests.Harness;

/// <summary>
/// How a <see cref="GameHarness"/> starts the game. With no save text the player is new; a
/// <see cref="SaveText"/> makes a returning one. Change one with <c>with</c>:
/// <c>options with { Failures = ["read"] }</c>.
/// </summary>
internal sealed record GameHarnessOptions
{
    /// <summary>The scene's random seed.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>A returning player's save, put into the store with the program's own <c>save import</c> before the first start (so it must decode).</summary>
    public string? SaveText { get; init; }

    /// <summary>A save text put into the store as it is before the first start, decoding or not (a damaged save).</summary>
    public string? RawSaveText { get; init; }

    /// <summary>
    /// Once the game has started, marks the record's tutorial as done, in memory only: the first
    /// classic match then starts at once, as a player's who has played before would.
    /// </summary>
    public bool TutorialCompleted { get; init; }

    /// <summary>Steps of the services or the adverts made to fail, as <c>--fail</c> names them ("signin", "open@2", "ads").</summary>
    public IReadOnlyList<string> Failures { get; init; } = [];

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>
    /// The data directory holding the services store; the harness neither makes nor removes it.
    /// When null, the harness makes a fresh temporary one and removes it at the end.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>A content directory to load instead of the shipped content (which is loaded once and shared).</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Turns the on-screen debug console on, as <c>--debug-console</c> does: the bridge's progress lines are written there.</summary>
    public bool DebugConsole { get; init; }

    /// <summary>
    /// Starts as <c>--puzzle</c> does: straight on the puzzle board, the menu never started. Unless
    /// <see cref="StartFrames"/> says otherwise, the start runs the one frame that lays out the board.
    /// </summary>
    public bool Puzzle { get; init; }

    /// <summary>Puts a <see cref="RecordingServicesClient"/> between the bridge and the real client.</summary>
    public bool RecordServices { get; init; }

    /// <summary>
    /// Frames run when the game starts. When null, frames run until the main menu is up, and the
    /// test fails if it does not come; a number runs exactly that many (0: none, the loading screen
    /// just made).
    /// </summary>
    public int? StartFrames { get; init; }

    /// <summary>Frames a click or a tap runs, counting the frame of the press and the one of the release.</summary>
    public int ClickFrames { get; init; } = 2;

    /// <summary>Frames a key press runs, counting its own.</summary>
    public int KeyFrames { get; init; } = 1;

    /// <summary>The playfields the scene is built with, in order; the game's registered ones unless set.</summary>
    public IReadOnlyList<PlayfieldBuilder> Playfields { get; init; } = GameSceneBuilder.Playfields;
}
