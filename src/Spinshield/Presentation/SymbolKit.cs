using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;

namespace Spinshield.Presentation;

/// <summary>
/// Puts the colour symbols on what the scene builders make: each coloured object gets a mark child
/// that follows the colour of its renderer (<see cref="ColourSymbol"/>); a ball's disc draws its
/// mark itself. One kit for the scene: the
/// marks are painted once and every mark shares one material.
/// </summary>
public sealed class SymbolKit
{
    /// <summary>Draw order above the coloured object a mark sits on.</summary>
    public const int DepthAbove = 1;

    private static readonly Lazy<Texture[]> PaintedMarks = new(() => SymbolPainter.Marks());

    /// <param name="colors">The colour of each index, as the colour table has them (0 white, 1 … the play colours).</param>
    /// <param name="ink">The marks' colour, drawn over the play colours.</param>
    /// <param name="settings">The colour symbols setting; the marks always show without one.</param>
    public SymbolKit(IReadOnlyList<Color> colors, Color ink, SettingsController? settings)
    {
        ArgumentNullException.ThrowIfNull(colors);
        Colors = [.. colors];
        Ink = new Material(ink, name: "Symbol");
        Settings = settings;
    }

    public Color[] Colors { get; }

    public Material Ink { get; }

    public SettingsController? Settings { get; }

    public Texture[] Marks => PaintedMarks.Value;

    /// <summary>
    /// Adds a mark to <paramref name="target"/>, following <paramref name="source"/>'s colour: a square
    /// of <paramref name="size"/> world units at <paramref name="offset"/> in the target's frame, drawn
    /// just in front of the source.
    /// </summary>
    public ColourSymbol Attach(SceneObject target, Renderer source, float size, Vector2 offset = default)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        if (source is DiscRenderer disc && disc.SceneObject == target && offset == default)
        {
            // A ball draws its mark itself, right over its disc: no object of its own to walk.
            disc.MarkSize = size;
            disc.MarkMaterial = Ink;
            disc.MarkDepth = source.Depth + DepthAbove;
            return target.AddComponent(new ColourSymbol { source = source, discMark = disc, colors = Colors, marks = Marks, settings = Settings });
        }

        var o = target.Scene.CreateObject("Symbol", target);
        o.LocalPosition = new Vector3(offset, 0f);
        var mark = o.AddComponent(new SpriteRenderer { Size = new Vector2(size, size), Material = Ink, Depth = source.Depth + DepthAbove, Enabled = false });
        return target.AddComponent(new ColourSymbol { source = source, mark = mark, colors = Colors, marks = Marks, settings = Settings });
    }

    /// <summary>
    /// Adds a mark to <paramref name="target"/> for the colour index <paramref name="indexSource"/>
    /// reports, drawn just in front of <paramref name="inFrontOf"/>.
    /// </summary>
    public ColourSymbol Attach(SceneObject target, Renderer inFrontOf, IColourIndexed indexSource, float size, Vector2 offset = default)
    {
        var symbol = Attach(target, inFrontOf, size, offset);
        symbol.indexSource = indexSource;
        return symbol;
    }
}
