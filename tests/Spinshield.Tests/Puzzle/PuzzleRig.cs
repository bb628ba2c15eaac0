using System.Numerics;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Presentation;
using Spinshield.Puzzle;
using Spinshield.SceneSetup;

namespace Spinshield.Tests.Puzzle;

/// <summary>
/// The puzzle playfield on its own in a real scene with physics, built by its builder from the
/// shipped content (or a changed copy of it), shown as --puzzle shows it. The first step starts
/// the mode: the shape, the board and the first ball.
/// </summary>
internal sealed class PuzzleRig
{
    public const float Dt = 1f / 60f;

    /// <summary>Loaded once for every test here.</summary>
    public static GameContent Shipped => Harness.TestContent.Shipped;

    public PuzzleRig(int seed = 1, Func<PuzzleContent, PuzzleContent>? change = null)
    {
        Content = change?.Invoke(Shipped.Puzzle) ?? Shipped.Puzzle;
        Log = new EngineLog(echo: false);
        Scene = new Engine.Scene(seed, Log);
        Harness.TestContent.Camera(Scene);
        var kit = new UiKit(Scene, Shipped.Palette);
        var ui = kit.Group("PuzzleGameUI");
        Field = PuzzleSceneBuilder.Build(Scene, Content, Shipped.Shape, Shipped.Classic, kit, Scene.CreateObject("PuzzleGameView"), Scene.CreateObject("PuzzleGameController"), ui);

        // The backdrop the board's view is fitted to, as the game has it behind every mode.
        Field.initializer.backdrop = Scene.CreateObject("Backdrop").AddComponent(new Spinshield.Presentation.BackdropFitter());
    }

    public PuzzleContent Content { get; }

    public EngineLog Log { get; }

    public Engine.Scene Scene { get; }

    public PuzzlePlayfield Field { get; }

    public PuzzleGameInitializer Controller => Field.initializer;

    public List<SceneObject> Balls => Field.initializer.balls;

    public int LostLines => Log.Lines.Count(l => l == "Lost");

    /// <summary>A board of one row of <paramref name="cells"/> cells at <paramref name="topLeft"/>, with the first ball and its velocity where a test wants them.</summary>
    public static Func<PuzzleContent, PuzzleContent> Board(int evenRowCount, int rows, Vector2? topLeft = null, float? effectProbability = null, string[]? effects = null, Vector2? ballStart = null, Vector2? speed = null) =>
        c => c with
        {
            board = c.board with
            {
                evenRowCount = evenRowCount,
                rows = rows,
                topLeft = topLeft ?? c.board.topLeft,
                effectProbability = effectProbability ?? c.board.effectProbability,
                effects = effects ?? c.board.effects,
            },
            ball = c.ball with
            {
                ballStartSpawnPosition = ballStart ?? c.ball.ballStartSpawnPosition,
                speed = speed ?? c.ball.speed,
            },
        };

    public void Step(int frames = 1, float dt = Dt)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(dt);
        }
    }

    public bool StepUntil(Func<bool> done, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            Step();
        }

        return done();
    }

    /// <summary>The live cells in the order the board was laid out (row by row, left to right).</summary>
    public List<HexInfo> Cells()
    {
        var found = new List<SceneObject>();
        Scene.FindAllWithTag(HexInfo.HexTag, found);
        return found
            .Where(o => !o.IsMarkedForDestroy)
            .OrderByDescending(o => MathF.Round(o.Position.Y, 3))
            .ThenBy(o => o.Position.X)
            .Select(o => o.GetComponent<HexInfo>()!)
            .ToList();
    }

    public PuzzleBallController BallController(int i = 0) => Balls[i].GetComponent<PuzzleBallController>()!;

    public int[] SideColors => Field.sides.Select(s => s.color).ToArray();

    /// <summary>The effect texts shown now, by their label.</summary>
    public List<string> EffectTexts()
    {
        var labels = new List<Engine.UI.Label>();
        Field.effectText.SceneObject.GetComponentsInChildren(labels);
        return labels.Select(l => l.Text).ToList();
    }
}
