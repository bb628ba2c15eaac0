using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Shape;

namespace Spinshield.Puzzle;

/// <summary>One side of the puzzle shape: its colour, which the colour effects change and restore.</summary>
public sealed class PuzzleShapeInfo : Component
{
    /// <summary>The side's colour index: authored, changed at run time; 0 accepts every ball.</summary>
    public int color;

    /// <summary>The puzzle controller's object.</summary>
    public SceneObject gameController = null!;

    private int defaultColor;

    private ColorMaterialReferencer? materialReferencer;

    private Renderer? renderer;

    /// <summary>The authored colour, taken when the side first becomes active.</summary>
    public int DefaultColor => defaultColor;

    public void SetColor(int color)
    {
        this.color = color;
        FindLook();
        if (renderer != null && materialReferencer != null)
        {
            renderer.Material = materialReferencer.materials[color];
        }
    }

    public void ResetColor() => SetColor(defaultColor);

    /// <summary>Gives the side a new authored colour (an authored board's own), which restoring returns to.</summary>
    public void Author(int color)
    {
        defaultColor = color;
        this.color = color;
        SetColor(color);
    }

    protected override void Start()
    {
        defaultColor = color;
        FindLook();
    }

    private void FindLook()
    {
        renderer ??= SceneObject.GetComponentInChildren<Renderer>(includeInactive: true);
        materialReferencer ??= gameController.GetComponent<ColorMaterialReferencer>();
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(gameController);
    }
}
