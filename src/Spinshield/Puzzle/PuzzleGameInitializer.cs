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

    private readonly List<SceneObject> found = new();

    /// <summary>The walled play area the view must hold (see <see cref="FitPlayArea"/>); none when its size is zero.</summary>
    public System.Numerics.Vector2 playAreaCenter, playAreaSize;

    /// <summary>The effects' names in words, for the floating texts.</summary>
    public PuzzleContent.EffectWordList? effectWords;

    /// <summary>Cells take the colours 0 to this; the free board asks for three.</summary>
    public int colors = 3;

    /// <summary>
    /// Whether the board is made when the controller first becomes active (the free board). An
    /// authored board is made by <see cref="Begin"/> when it is chosen, and made again on a retry.
    /// </summary>
    public bool beginOnStart = true;

    /// <summary>Told each time a ball breaks a cell, in the frame it breaks.</summary>
    public Action? onCellBroken;

    /// <summary>Told each time a ball is lost on a side of another colour, in the frame it is lost.</summary>
    public Action? onBallLost;

    protected override void Start()
    {
        if (beginOnStart)
        {
            Begin();
        }

        if (gameMusic is { IsPlaying: false })
        {
            gameMusic.Play();
        }
    }

    /// <summary>The mode's beginning: the view fitted, the shape prepared, the board built and the first ball released.</summary>
    public void Begin()
    {
        var camera = Scene.MainCamera ?? throw new InvalidOperationException("The puzzle needs a main camera to fit.");
        var fit = camera.SceneObject.GetComponent<CameraFixRatio>() ?? throw new InvalidOperationException("The main camera has no CameraFixRatio.");
        fit.FixRatio();
        FitPlayArea(camera);

        Wired(shapeInputController, nameof(shapeInputController)).Initialize(3);
        Wired(hexSpawner, nameof(hexSpawner)).Spawn(colors);
        balls = new List<SceneObject>();

        var at = Wired(ballStartSpawnPosition, nameof(ballStartSpawnPosition)).Position;
        var first = Scene.Create(Wired(ball, nameof(ball)), at);
        var controller = first.GetComponent<PuzzleBallController>() ?? throw new InvalidOperationException("PuzzleGameInitializer.ball has no PuzzleBallController.");
        controller.gameController = SceneObject;
        balls.Add(first);
    }

    /// <summary>
    /// The whole walled play area stays in view: on a window wider than the portrait shape (a
    /// landscape one) the fitted view would cut off the board's top or the shape's bottom, so it
    /// grows to the play area's height, centred on it, with the margins at the sides.
    /// </summary>
    public void FitPlayArea(Engine.Rendering.Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (playAreaSize.X <= 0f || playAreaSize.Y <= 0f)
        {
            return;
        }

        var screen = Scene.DisplayResolution;
        var aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
        var halfHeight = camera.Size;
        var centre = camera.SceneObject.LocalPosition;
        var needHalfHeight = MathF.Max(playAreaSize.Y / 2f, playAreaSize.X / 2f / aspect);
        var top = centre.Y + halfHeight;
        var bottom = centre.Y - halfHeight;
        var areaTop = playAreaCenter.Y + (playAreaSize.Y / 2f);
        var areaBottom = playAreaCenter.Y - (playAreaSize.Y / 2f);
        if (halfHeight >= needHalfHeight - 0.0001f && top >= areaTop - 0.0001f && bottom <= areaBottom + 0.0001f)
        {
            return;
        }

        camera.Size = MathF.Max(halfHeight, needHalfHeight);
        camera.SceneObject.LocalPosition = new System.Numerics.Vector3(centre.X, playAreaCenter.Y, centre.Z);
        backdrop.Fit();
    }

    /// <summary>The view as the other screens fit it, once the board is left.</summary>
    public void RestoreView()
    {
        Scene.MainCamera?.SceneObject.GetComponent<CameraFixRatio>()?.FixRatio();
        backdrop.Fit();
    }

    /// <summary>The backdrop behind the play area, fitted again when the view is.</summary>
    public BackdropFitter backdrop = null!;

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(backdrop);
    }

    /// <summary>Takes the board away: every cell and every ball goes at the end of this frame.</summary>
    public void Clear()
    {
        found.Clear();
        Scene.FindAllWithTag(HexInfo.HexTag, found, includeInactive: true);
        for (var i = 0; i < found.Count; i++)
        {
            Scene.Destroy(found[i].Parent ?? found[i]);
        }

        found.Clear();
        for (var i = 0; i < balls.Count; i++)
        {
            Scene.Destroy(balls[i]);
        }

        balls.Clear();
    }

    /// <summary>A ball broke a cell (the ball's controller reports it).</summary>
    public void CellBroken() => onCellBroken?.Invoke();

    /// <summary>A ball was lost and taken off <see cref="balls"/> (the ball's controller reports it).</summary>
    public void BallLost() => onBallLost?.Invoke();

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
