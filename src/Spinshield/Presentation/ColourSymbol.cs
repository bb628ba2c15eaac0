using Spinshield.Engine;
using Spinshield.Engine.Rendering;

namespace Spinshield.Presentation;

/// <summary>
/// Draws the mark of an object's colour on it: it watches the colour of the object's own renderer
/// (a side, a ball, an enemy, a shield, a cell), finds its index in the colour table and shows that
/// index's mark, or none for white and indices without one. With the colour symbols setting off no
/// mark is drawn. Whoever recolours the object needs to know nothing of it, as long as a ball's
/// disc is given the material of its new colour (its mark sleeps until the disc gets a material).
/// </summary>
public sealed class ColourSymbol : Component
{
    /// <summary>The renderer whose colour is followed.</summary>
    public Renderer? source;

    /// <summary>
    /// Where the colour index is read directly, for looks that are tinted or textured by colour
    /// rather than drawn in the table's colour (story enemies, shields and balls); null follows
    /// <see cref="source"/>'s material colour.
    /// </summary>
    public IColourIndexed? indexSource;

    /// <summary>Draws the mark, in front of the source.</summary>
    public SpriteRenderer? mark;

    /// <summary>Or the disc that draws the mark over itself (a ball's), instead of <see cref="mark"/>.</summary>
    public DiscRenderer? discMark;

    /// <summary>The colour of each index (0 white, 1 … the play colours).</summary>
    public Color[] colors = Array.Empty<Color>();

    /// <summary>The marks, entry k − 1 for colour index k.</summary>
    public Texture[] marks = Array.Empty<Texture>();

    /// <summary>Whether the colour symbols setting is on; always on without it.</summary>
    public SettingsController? settings;

    private bool following;
    private Material? seenMaterial;
    private Color seenColor;
    private int index = -1;

    // What this component last gave the mark (it is the mark's only writer): a steady frame then
    // reads nothing of the mark, on every ball of the field.
    private Texture? markTexture;
    private bool? markShown;

    /// <summary>The colour index the mark stands for now (−1 before the first look).</summary>
    public int ColorIndex => index;

    /// <summary>True when the mark is drawn.</summary>
    public bool Showing => mark != null ? mark.Enabled && mark.IsActiveAndEnabled : discMark != null && discMark.Mark != null && discMark.IsActiveAndEnabled;

    /// <summary>The picture of the mark for the colour now (shown or not); null for none.</summary>
    public Texture? MarkTexture => markTexture;

    /// <summary>Shows no mark until the next look (a pooled copy going back).</summary>
    public void HideMark()
    {
        if (mark != null)
        {
            mark.Enabled = false;
        }

        if (discMark != null)
        {
            discMark.Mark = null;
        }

        markShown = false;
    }

    /// <summary>Looks again at once (a pooled copy coming back, a template just built).</summary>
    public void Refresh()
    {
        seenMaterial = null;
        markShown = null;

        // An index source may well report −1 (no colour yet): start from a value it never reports.
        index = indexSource != null ? int.MinValue : -1;
        Follow();
    }

    protected override void Start()
    {
        Refresh();
        Sleep();
    }

    protected override void Update()
    {
        Follow();
        Sleep();
    }

    /// <summary>
    /// A ball's mark, drawn by its disc from the disc's material, changes only when the disc is
    /// given a material or the settings change, and both wake it: between them it sleeps, instead
    /// of looking at both every frame on every ball of the field. Other marks look every frame.
    /// </summary>
    private void Sleep()
    {
        if (discMark == null || indexSource != null || source != discMark)
        {
            return;
        }

        if (!following)
        {
            following = true;
            discMark.LookFollower = this;
            settings?.AddFollower(this);
        }

        Asleep = true;
    }

    private void Follow()
    {
        if (mark == null && discMark == null)
        {
            return;
        }

        if (indexSource != null)
        {
            var now = indexSource.ColourIndex;
            if (now != index)
            {
                index = now;
                SetTexture(index >= 1 && index <= marks.Length ? marks[index - 1] : null);
            }
        }
        else
        {
            FollowMaterial();
        }

        var show = markTexture != null && (settings == null || settings.current.ColourSymbols);
        if (markShown != show)
        {
            markShown = show;
            if (mark != null)
            {
                mark.Enabled = show;
            }
            else
            {
                discMark!.Mark = show ? markTexture : null;
            }
        }
    }

    private void SetTexture(Texture? texture)
    {
        markTexture = texture;
        if (mark != null)
        {
            mark.Texture = texture;
        }
        else if (markShown == true)
        {
            // The disc draws its mark while it has one: a new colour's picture goes to it at once.
            discMark!.Mark = texture;
        }
    }

    private void FollowMaterial()
    {
        var material = source?.Material;
        var color = material?.Color ?? Color.White;
        if (material != seenMaterial || color != seenColor || index < 0)
        {
            seenMaterial = material;
            seenColor = color;
            index = IndexOf(color);
            SetTexture(index >= 1 && index <= marks.Length ? marks[index - 1] : null);
        }
    }

    private int IndexOf(Color color)
    {
        for (var i = 0; i < colors.Length; i++)
        {
            if (colors[i] == color)
            {
                return i;
            }
        }

        return 0;
    }
}

/// <summary>An object that knows its own colour index (0 white, 1 … the play colours, below 0 none yet).</summary>
public interface IColourIndexed
{
    int ColourIndex { get; }
}

/// <summary>A mark drawn on a menu's colour dot: shown while the colour symbols setting is on.</summary>
public sealed class ColourSymbolImage : Component
{
    public Engine.UI.Image? image;

    public SettingsController? settings;

    protected override void Update()
    {
        var on = settings == null || settings.current.ColourSymbols;
        if (image != null && image.Enabled != on)
        {
            image.Enabled = on;
        }
    }
}
