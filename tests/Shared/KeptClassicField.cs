using Spinshield.Classic;
using Spinshield.Engine.Animation;
using Spinshield.Engine.Hosting;
using Spinshield.Flow;
using Spinshield.SceneSetup;

namespace Spinshield.TestSupport;

/// <summary>
/// Walks the game to a four-sided classic match and keeps it at N balls in flight, coming in as a
/// stream: each frame at most a few balls are released, one lane after another, so arrivals (and
/// their pops) spread over time and over the four sides as in a real match, which releases one ball
/// at a time. Spawner k's balls are the colour of side k, which they meet while the shape rests, so
/// the match goes on. With <c>piles</c> every missing ball is released at once instead: the field
/// then flies in four stacks of N / 4 balls that are caught in the same frame, every pop of them on
/// the same few screen tiles.
/// </summary>
internal sealed class KeptClassicField(Game game, int balls, bool piles = false)
{
    private ClassicGameInitializer? match;
    private int next;

    // The most balls released in one frame: half again what the slowest lane needs, so the field
    // fills before the first ball arrives (in at most 100 frames) and then stays at N while the
    // releases follow the catches.
    private int perFrame;

    /// <summary>The field has held N balls at least once.</summary>
    public bool Full { get; private set; }

    /// <summary>
    /// Call before each step: starts the match once the main menu shows, then tops the field up.
    /// False until the match has started (the frame that starts it included).
    /// </summary>
    public bool TopUp()
    {
        if (match == null)
        {
            if (game.MenuController.MenuState == MenuController.StateMainMenu)
            {
                game.GameState.tutorialCompleted = 1;
                game.MenuController.StartClassic(4);
                match = game.Classic.initializer;

                // The field is kept full by hand: the match's own releases (random colours) would end it.
                match.transitionCurve = Curve.Constant(1e-6f);
                match.lastSpawn = game.Scene.Clock.Time;

                // The side lanes are the slow ones: a ball there takes the spawners' distance at
                // their speed to reach the middle, a little longer than it lives.
                var slowest = match.spawnSpeed / 1.2f;
                var flightFrames = match.spawnerDistance / slowest / DesktopHost.FrameTime;
                perFrame = piles ? balls : Math.Max(1, (int)MathF.Ceiling(balls * 1.5f / flightFrames));
            }

            return false;
        }

        var inFlight = game.Scene.CountWithTag(ClassicGameInitializer.BallTag);
        Full |= inFlight >= balls;
        var release = Math.Min(balls - inFlight, perFrame);
        for (var i = 0; i < release; i++)
        {
            var lane = next++ & 3;
            match.spawners[lane].GetComponent<ClassicSpawner>()!.Spawn(lane + 1);
        }

        return true;
    }
}
