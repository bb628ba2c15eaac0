namespace Spinshield.Engine.Rendering;

/// <summary>
/// A renderer's fan as last drawn, in screen pixels, with what it was made from: the object's
/// world version, the camera's view version, the renderer's settings version, colour and texture.
/// While they all stay the same the fan is copied instead of computed and transformed again.
/// </summary>
internal sealed class FanCache
{
    private DrawVertex[] vertices = new DrawVertex[8];
    private int count;
    private bool valid;
    private int objectVersion;
    private int viewVersion;
    private int settings;
    private Color color;
    private Texture? texture;
    private int seenVersion = int.MinValue;

    public ReadOnlySpan<DrawVertex> Vertices => new(vertices, 0, count);

    public bool Feather { get; private set; }

    /// <summary>The vertices are separate quads (a <see cref="DrawKind.Quads"/> part), not one fan.</summary>
    public bool Quads { get; private set; }

    public bool Matches(int objectVersion, int viewVersion, int settings, Color color, Texture? texture) =>
        valid && this.objectVersion == objectVersion && this.viewVersion == viewVersion && this.settings == settings
        && this.color == color && ReferenceEquals(this.texture, texture);

    public void Keep(ReadOnlySpan<DrawVertex> fan, Texture? texture, bool feather, int objectVersion, int viewVersion, int settings, Color color, bool quads = false)
    {
        Quads = quads;
        if (vertices.Length < fan.Length)
        {
            vertices = new DrawVertex[fan.Length];
        }

        fan.CopyTo(vertices);
        count = fan.Length;
        this.texture = texture;
        Feather = feather;
        this.objectVersion = objectVersion;
        this.viewVersion = viewVersion;
        this.settings = settings;
        this.color = color;
        valid = true;
    }

    /// <summary>Whether the object is where it was when last asked (it did not move for a frame); notes the version for the next call.</summary>
    public bool StoodStill(int objectVersion)
    {
        var still = seenVersion == objectVersion;
        seenVersion = objectVersion;
        return still;
    }

    public void Forget()
    {
        if (valid)
        {
            valid = false;
            texture = null;
        }
    }
}
