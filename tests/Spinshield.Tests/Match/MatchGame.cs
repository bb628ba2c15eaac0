using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Match;

/// <summary>
/// How the match tests run the game: on the main menu when made, the bridge's calls recorded, and
/// a player who has done the tutorial (in memory), so a match starts at once.
/// </summary>
internal static class MatchGame
{
    public static readonly GameHarnessOptions Options = new() { Seed = 1, RecordServices = true, TutorialCompleted = true };

    /// <summary>A player whose first classic match is still to come: it runs the tutorial first.</summary>
    public static readonly GameHarnessOptions NewPlayer = Options with { TutorialCompleted = false };
}
