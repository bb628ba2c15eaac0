using System.Numerics;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A convex polygon: <see cref="DrawCommand.VertexCount"/> vertices from <see cref="DrawCommand.VertexStart"/>, as a triangle fan.</summary>
    Fan,

    /// <summary>
    /// Separate quads with one texture: every four of the <see cref="DrawCommand.VertexCount"/>
    /// vertices from <see cref="DrawCommand.VertexStart"/> are one quad's corners in order round
    /// its edge. Sprites drawn one after another with the same texture (a field of balls with
    /// their trails) share one command.
    /// </summary>
    Quads,

    /// <summary>One line of text: <see cref="DrawCommand.Text"/>[TextStart, TextStart + TextLength) with its top-left corner at <see cref="DrawCommand.Position"/>.</summary>
    Text,

    /// <summary>From here on, draw only inside <see cref="DrawCommand.Clip"/>, or everywhere when <see cref="DrawCommand.HasClip"/> is false.</summary>
    Clip,
}

/// <summary>A corner of a polygon in screen pixels (origin bottom-left, y up), its texture coordinate (v up) and colour.</summary>
public record struct DrawVertex(Vector2 Position, Vector2 UV, Color Color);

/// <summary>One drawing step. Fields that do not belong to the kind are left at their defaults.</summary>
public record struct DrawCommand
{
    public DrawKind Kind { get; init; }

    /// <summary>The texture of a fan; null for a plain colour.</summary>
    public Texture? Texture { get; init; }

    /// <summary>
    /// The fan's edges are smoothed by the drawing host: it shrinks the polygon by half a pixel and
    /// lays a band one pixel wide round it that fades out, so sloping edges look clean without
    /// multisampling.
    /// </summary>
    public bool Feather { get; init; }

    public int VertexStart { get; init; }

    public int VertexCount { get; init; }

    public string? Text { get; init; }

    /// <summary>The characters of a text that is not a string (a label's number buffer), when <see cref="Text"/> is null.</summary>
    public char[]? Chars { get; init; }

    public int TextStart { get; init; }

    public int TextLength { get; init; }

    /// <summary>The line's characters, from <see cref="Text"/> or <see cref="Chars"/>.</summary>
    public readonly ReadOnlySpan<char> TextSpan => Text != null ? Text.AsSpan(TextStart, TextLength) : Chars.AsSpan(TextStart, TextLength);

    /// <summary>Top-left corner of a text line, in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 Position { get; init; }

    /// <summary>Font size of a text line in screen pixels.</summary>
    public float FontSize { get; init; }

    public bool Bold { get; init; }

    public Color Color { get; init; }

    /// <summary>The clip rectangle in screen pixels.</summary>
    public UIRect Clip { get; init; }

    public bool HasClip { get; init; }
}

/// <summary>
/// What to draw this frame, independent of the drawing library: the clear colour, then commands in
/// order (the world through the main camera sorted by depth, then the UI in scene order). Buffers are
/// reused from frame to frame.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private DrawVertex[] vertices = new DrawVertex[2048];
    private int commandCount;
    private int vertexCount;
    private int fanStart = -1;
    private Texture? fanTexture;
    private bool fanFeather;

    public Color ClearColor { get; set; } = Color.Black;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public ReadOnlySpan<DrawCommand> Commands => new(commands, 0, commandCount);

    public ReadOnlySpan<DrawVertex> Vertices => new(vertices, 0, vertexCount);

    public int CommandCount => commandCount;

    /// <summary>Vertices added so far this frame.</summary>
    public int VertexCount => vertexCount;

    public void Clear()
    {
        // Drop the texture and text references of the last frame.
        Array.Clear(commands, 0, commandCount);
        commandCount = 0;
        vertexCount = 0;
        fanStart = -1;
    }

    /// <summary>Starts a polygon; add its corners in order round the edge, then <see cref="EndFan"/>.</summary>
    /// <param name="feather">Smooth the polygon's edges (see <see cref="DrawCommand.Feather"/>).</param>
    public void BeginFan(Texture? texture, bool feather = false)
    {
        fanStart = vertexCount;
        fanTexture = texture;
        fanFeather = feather;
    }

    public void AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (vertexCount == vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        vertices[vertexCount++] = new DrawVertex(position, uv, color);
    }

    /// <returns>True when the fan was kept (it has at least three corners).</returns>
    public bool EndFan()
    {
        var count = vertexCount - fanStart;
        if (fanStart < 0 || count < 3)
        {
            vertexCount = fanStart < 0 ? vertexCount : fanStart;
            fanStart = -1;
            return false;
        }

        Add(new DrawCommand { Kind = DrawKind.Fan, Texture = fanTexture, VertexStart = fanStart, VertexCount = count, Feather = fanFeather });
        fanStart = -1;
        fanTexture = null;
        return true;
    }

    /// <summary>
    /// One quad of a <see cref="DrawKind.Quads"/> command, corners in order round its edge: it joins
    /// the last command when that holds quads of the same texture, else starts one.
    /// </summary>
    public void AddQuad(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d, Texture? texture)
    {
        if (vertexCount + 4 > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        var v = vertices.AsSpan(vertexCount, 4);
        v[0] = a;
        v[1] = b;
        v[2] = c;
        v[3] = d;
        JoinQuads(4, texture);
    }

    /// <summary>Quads already in screen pixels (four vertices each), joined as <see cref="AddQuad"/> joins one.</summary>
    public void AddQuads(ReadOnlySpan<DrawVertex> quads, Texture? texture)
    {
        if (quads.Length < 4)
        {
            return;
        }

        while (vertexCount + quads.Length > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        quads.CopyTo(vertices.AsSpan(vertexCount));
        JoinQuads(quads.Length & ~3, texture);
    }

    private void JoinQuads(int count, Texture? texture)
    {
        if (commandCount > 0)
        {
            ref var last = ref commands[commandCount - 1];
            if (last.Kind == DrawKind.Quads && ReferenceEquals(last.Texture, texture) && last.VertexStart + last.VertexCount == vertexCount)
            {
                last = last with { VertexCount = last.VertexCount + count };
                vertexCount += count;
                return;
            }
        }

        Add(new DrawCommand { Kind = DrawKind.Quads, Texture = texture, VertexStart = vertexCount, VertexCount = count });
        vertexCount += count;
    }

    /// <summary>A whole fan at once, from vertices already in screen pixels.</summary>
    public void AddFan(ReadOnlySpan<DrawVertex> fan, Texture? texture, bool feather)
    {
        if (fan.Length < 3)
        {
            return;
        }

        while (vertexCount + fan.Length > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        fan.CopyTo(vertices.AsSpan(vertexCount));
        Add(new DrawCommand { Kind = DrawKind.Fan, Texture = texture, VertexStart = vertexCount, VertexCount = fan.Length, Feather = feather });
        vertexCount += fan.Length;
    }

    public void AddText(string text, int start, int length, Vector2 topLeft, float fontSize, Color color, bool bold)
    {
        if (length <= 0 || color.A <= 0f || fontSize <= 0f)
        {
            return;
        }

        Add(new DrawCommand { Kind = DrawKind.Text, Text = text, TextStart = start, TextLength = length, Position = topLeft, FontSize = fontSize, Color = color, Bold = bold });
    }

    /// <summary>A line drawn from a character buffer, which must keep these characters until the list is drawn.</summary>
    public void AddText(char[] chars, int start, int length, Vector2 topLeft, float fontSize, Color color, bool bold)
    {
        if (length <= 0 || color.A <= 0f || fontSize <= 0f)
        {
            return;
        }

        Add(new DrawCommand { Kind = DrawKind.Text, Chars = chars, TextStart = start, TextLength = length, Position = topLeft, FontSize = fontSize, Color = color, Bold = bold });
    }

    public void SetClip(UIRect clip) => Add(new DrawCommand { Kind = DrawKind.Clip, Clip = clip, HasClip = true });

    public void ClearClip() => Add(new DrawCommand { Kind = DrawKind.Clip });

    private void Add(in DrawCommand c)
    {
        if (commandCount == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        commands[commandCount++] = c;
    }
}
