using Spinshield.Tests.Harness;

namespace Spinshield.Tests.StartUp;

/// <summary>
/// How the start-up and menu tests run the game: seed 7, the debug console on (the bridge's
/// progress lines are read there), twelve frames to start (a failing start stays on the loading
/// screen), four frames after a click and two after a key.
/// </summary>
internal static class StartUpGame
{
    public static readonly GameHarnessOptions Options = new()
    {
        Seed = 7,
        DebugConsole = true,
        StartFrames = 12,
        ClickFrames = 4,
        KeyFrames = 2,
    };
}
