using System.Numerics;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A convex polygon: <see cref="DrawCommand.VertexCount"/> vertices from <see cref="DrawCommand.VertexStart"/>, as a triangle fan.</summary>
    Fan,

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

    public int VertexStart { get; init; }

    public int VertexCount { get; init; }

    public string? Text { get; init; }

    public int TextStart { get; init; }

    public int TextLength { get; init; }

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

    public Color ClearColor { get; set; } = Color.Black;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public ReadOnlySpan<DrawCommand> Commands => new(commands, 0, commandCount);

    public ReadOnlySpan<DrawVertex> Vertices => new(vertices, 0, vertexCount);

    public int CommandCount => commandCount;

    public void Clear()
    {
        // Drop the texture and text references of the last frame.
        Array.Clear(commands, 0, commandCount);
        commandCount = 0;
        vertexCount = 0;
        fanStart = -1;
    }

    /// <summary>Starts a polygon; add its corners in order round the edge, then <see cref="EndFan"/>.</summary>
    public void BeginFan(Texture? texture)
    {
        fanStart = vertexCount;
        fanTexture = texture;
    }

    public void AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (vertexCount == vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        vertices[vertexCount++] = new DrawVertex(position, uv, color);
    }

    public void EndFan()
    {
        var count = vertexCount - fanStart;
        if (fanStart < 0 || count < 3)
        {
            vertexCount = fanStart < 0 ? vertexCount : fanStart;
            fanStart = -1;
            return;
        }

        Add(new DrawCommand { Kind = DrawKind.Fan, Texture = fanTexture, VertexStart = fanStart, VertexCount = count });
        fanStart = -1;
        fanTexture = null;
    }

    public void AddText(string text, int start, int length, Vector2 topLeft, float fontSize, Color color, bool bold)
    {
        if (length <= 0 || color.A <= 0f || fontSize <= 0f)
        {
            return;
        }

        Add(new DrawCommand { Kind = DrawKind.Text, Text = text, TextStart = start, TextLength = length, Position = topLeft, FontSize = fontSize, Color = color, Bold = bold });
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
