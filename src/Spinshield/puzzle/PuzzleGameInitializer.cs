using Spinshield.Engine;
using Spinshield.Engine.Audio;
using Spinshield.Presentation;
using Spinshield.Shape;

namespace Spinshield.Puzzle;

/// <summary>
/// The puzzle match controller: when the mode begins it fits the view, prepares the three-sided
/// shape, builds the board and releases the first ball; it keeps the list of live balls and, while
/// that list is empty, reports "Lost" to the log every frame. The game's music plays on the board
/// as it does over the menu and the other modes. Sits on the puzzle controller's object, next to
/// the colour table and the effect-text reference.
/// </summary>
public sealed class PuzzleGameInitializer : Component
{
    public const string BallTag = "Ball";

    /// <summary>Turns the puzzle shape.</summary>
    public ShapeInputController? shapeInputController;

    /// <summary>Builds the board.</summary>
    public HexSpawner? hexSpawner;

    /// <summary>Where the first ball is created.</summary>
    public SceneObject? ballStartSpawnPosition;

    /// <summary>The first ball, carrying a <see cref="PuzzleBallController"/>.</summary>
    public Template? ball;

    /// <summary>The live balls; created at start.</summary>
    public List<SceneObject> balls = new();

    /// <summary>
    /// The game's music. The board is reached without the menu's start-up, which is where the music
    /// starts otherwise; it starts here unless it is already playing.
    /// </summary>
    public MusicSource? gameMusic;

    protected override void Start()
    {
        var camera = Scene.MainCamera ?? throw new InvalidOperationException("The puzzle needs a main camera to fit.");
        var fit = camera.SceneObject.GetComponent<CameraFixRatio>() ?? throw new InvalidOperationException("The main camera has no CameraFixRatio.");
        fit.FixRatio();

        Wired(shapeInputController, nameof(shapeInputController)).Initialize(3);
        Wired(hexSpawner, nameof(hexSpawner)).Spawn(3);
        balls = new List<SceneObject>();

        var at = Wired(ballStartSpawnPosition, nameof(ballStartSpawnPosition)).Position;
        var first = Scene.Create(Wired(ball, nameof(ball)), at);
        var controller = first.GetComponent<PuzzleBallController>() ?? throw new InvalidOperationException("PuzzleGameInitializer.ball has no PuzzleBallController.");
        controller.gameController = SceneObject;
        balls.Add(first);

        if (gameMusic is { IsPlaying: false })
        {
            gameMusic.Play();
        }
    }

    protected override void Update()
    {
        if (balls.Count == 0)
        {
            Log.Write("Lost");
        }
    }

    private static T Wired<T>(T? reference, string name)
        where T : class =>
        reference ?? throw new InvalidOperationException($"PuzzleGameInitializer.{name} is not wired.");
}
