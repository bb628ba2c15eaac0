using Spinshield.Classic;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Shape;

namespace Spinshield.Puzzle;

/// <summary>
/// One cell of the board: its colour, its effect, and the four effects themselves, run by name
/// when a ball leaves the cell. Sits on the cell's child that carries the collider and the tag "Hex".
/// </summary>
public sealed class HexInfo : Component
{
    public const string HexTag = "Hex";

    /// <summary>The colour index of an effect cell's look.</summary>
    public const int EffectColor = 5;

    /// <summary>The four effects, named as their operations.</summary>
    public static readonly string[] EffectNames = { nameof(SpawnBall), nameof(ChangeShapeColor), nameof(ResetShapeColor), nameof(DeployBouncers) };

    /// <summary>Colour index: 0 to 3, or 5 for an effect cell.</summary>
    public int color;

    /// <summary>The effect's name; empty for a plain cell.</summary>
    public string effectMethodName = string.Empty;

    /// <summary>The puzzle controller's object; set by the spawner.</summary>
    public SceneObject? gameController;

    private ColorMaterialReferencer? materialReferencer;

    /// <summary>Effect cells: the ball for "SpawnBall".</summary>
    public Template? ball;

    /// <summary>Effect cells: the sides the colour effects change.</summary>
    public ShapeReferencer? shapeReferencer;

    /// <summary>Effect cells: the bouncers.</summary>
    public BouncerController? bouncer;

    private Renderer? renderer;

    /// <summary>Sets the cell's colour and look.</summary>
    public void Init(int color)
    {
        this.color = color;
        renderer = SceneObject.GetComponentInChildren<Renderer>(includeInactive: true);
        materialReferencer = gameController?.GetComponent<ColorMaterialReferencer>();
        if (renderer != null && materialReferencer != null)
        {
            renderer.Material = materialReferencer.materials[color];
        }
    }

    /// <summary>Runs the cell's effect, if it has one, and shows what it did as an effect text.</summary>
    public void ApplyEffect()
    {
        // Only the four effects run: any other name (a slip of authoring) runs nothing and shows
        // nothing, rather than whatever operation of the cell happens to bear it.
        if (effectMethodName.Length == 0 || Array.IndexOf(EffectNames, effectMethodName) < 0)
        {
            return;
        }

        SceneObject.SendMessage(effectMethodName);

        // The player reads what happened in words ("Extra ball"), not the effect's name.
        var words = gameController?.GetComponent<PuzzleGameInitializer>()?.effectWords?.For(effectMethodName) ?? effectMethodName;
        gameController?.GetComponent<UIReferencer>()?.effectText?.Display(words);
    }

    /// <summary>A new white ball where the cell was.</summary>
    public void SpawnBall()
    {
        var template = ball ?? throw new InvalidOperationException("HexInfo.ball is not set on an effect cell.");
        var made = Scene.Create(template, SceneObject.Position);
        Controller.balls.Add(made);
        var c = made.GetComponent<PuzzleBallController>() ?? throw new InvalidOperationException("HexInfo.ball has no PuzzleBallController.");
        c.gameController = gameController;
    }

    /// <summary>One side of the shape, chosen at random, turns white.</summary>
    public void ChangeShapeColor()
    {
        var sides = Sides;
        if (sides.Count == 0)
        {
            return;
        }

        sides[Random.Range(0, sides.Count)].GetComponent<PuzzleShapeInfo>()?.SetColor(0);
    }

    /// <summary>Every side of the shape takes its authored colour again.</summary>
    public void ResetShapeColor()
    {
        var sides = Sides;
        for (var i = 0; i < sides.Count; i++)
        {
            sides[i].GetComponent<PuzzleShapeInfo>()?.ResetColor();
        }
    }

    /// <summary>Raises the bouncers for a while.</summary>
    public void DeployBouncers() => (bouncer ?? throw new InvalidOperationException("HexInfo.bouncer is not set on an effect cell.")).DeployBouncers();

    private List<SceneObject> Sides => (shapeReferencer ?? throw new InvalidOperationException("HexInfo.shapeReferencer is not set on an effect cell.")).subShapes;

    private PuzzleGameInitializer Controller =>
        gameController?.GetComponent<PuzzleGameInitializer>() ?? throw new InvalidOperationException("HexInfo.gameController carries no PuzzleGameInitializer.");
}
