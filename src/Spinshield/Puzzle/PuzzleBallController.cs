using Spinshield.Engine;
using Spinshield.Engine.Physics;
using Spinshield.Engine.Rendering;
using Spinshield.Shape;

namespace Spinshield.Puzzle;

/// <summary>
/// A puzzle ball: when it leaves a cell it takes the cell's colour (white from an effect cell), sets
/// off the cell's effect and breaks the cell; a coloured ball leaving a coloured side of another
/// colour is lost. It has no velocity of its own: the ball component beside it moves it.
/// </summary>
public sealed class PuzzleBallController : Component
{
    private const string ShapeTag = "Shape";

    /// <summary>The puzzle controller's object; set by whoever creates the ball.</summary>
    public SceneObject? gameController;

    private Renderer? rend;

    private ColorMaterialReferencer? materialReferencer;

    private int color;

    /// <summary>The ball's colour index; 0, white, at creation.</summary>
    public int ColorIndex => color;

    public void ChangeColor(int color)
    {
        FindLook();
        if (rend != null && materialReferencer != null)
        {
            rend.Material = materialReferencer.materials[color];
        }

        this.color = color;
    }

    protected override void Start() => FindLook();

    protected override void OnContactEnd(in Contact contact)
    {
        // A lost ball is gone: a second contact of the same step changes nothing more.
        if (SceneObject.IsMarkedForDestroy)
        {
            return;
        }

        var other = contact.Other;
        if (other.Tag == HexInfo.HexTag)
        {
            LeaveCell(other);
        }
        else if (other.Tag == ShapeTag && color != 0)
        {
            var side = other.GetComponent<PuzzleShapeInfo>();
            var d = side?.color ?? 0;
            if (d != 0 && d != color)
            {
                var controller = gameController?.GetComponent<PuzzleGameInitializer>();
                controller?.balls.Remove(SceneObject);
                Scene.Destroy(SceneObject);
                controller?.BallLost();
            }
        }
    }

    private void LeaveCell(SceneObject cell)
    {
        // The cell goes at the end of this frame: a second ball leaving it in the same step finds
        // it already broken, so its colour and effect are handed out once.
        var root = cell.Parent ?? cell;
        if (root.IsMarkedForDestroy)
        {
            return;
        }

        var h = cell.GetComponent<HexInfo>();
        if (h == null)
        {
            return;
        }

        ChangeColor(h.color == HexInfo.EffectColor ? 0 : h.color);
        h.ApplyEffect();
        Scene.Destroy(root);
        gameController?.GetComponent<PuzzleGameInitializer>()?.CellBroken();
    }

    private void FindLook()
    {
        rend ??= SceneObject.GetComponentInChildren<Renderer>(includeInactive: true);
        materialReferencer ??= gameController?.GetComponent<ColorMaterialReferencer>();
    }
}
