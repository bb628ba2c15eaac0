using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

/// <summary>
/// A corner of a polygon in screen pixels (origin bottom-left, y up), its texture coordinate (v up) and colour.
/// The discs write these in place as position and coordinate (four floats) then colour (four floats).
/// </summary>
public record struct DrawVertex(Vector2 Position, Vector2 UV, Color Color);

/// <summary>One drawing step. Fields that do not belong to the kind are left at their defaults.</summary>
public record struct DrawCommand
{
    public DrawKind Kind { get; internal set; }

    /// <summary>The texture of a fan; null for a plain colour.</summary>
    public Texture? Texture { get; internal set; }

    /// <summary>
    /// The fan's edges are smoothed by the drawing host: it shrinks the polygon by half a pixel and
    /// lays a band one pixel wide round it that fades out, so sloping edges look clean without
    /// multisampling.
    /// </summary>
    public bool Feather { get; init; }

    public int VertexStart { get; internal set; }

    /// <summary>Written in place while a quads run grows (see <see cref="DrawList"/>).</summary>
    public int VertexCount { get; internal set; }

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

    // Commands from here on hold no references.
    private int clearedFrom;
    private int vertexCount;
    private int fanStart = -1;
    private Texture? fanTexture;
    private bool fanFeather;

    // The quads run still open at the end of the list: its vertex count is written into its
    // command only when something else follows or the commands are read, so joining a quad to it
    // touches two fields instead of the whole command.
    private int runCommand = -1;
    private int runEnd;
    private Texture? runTexture;

    public Color ClearColor { get; set; } = Color.Black;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public ReadOnlySpan<DrawCommand> Commands
    {
        get
        {
            CloseRun();
            return new(commands, 0, commandCount);
        }
    }

    public ReadOnlySpan<DrawVertex> Vertices => new(vertices, 0, vertexCount);

    public int CommandCount => commandCount;

    /// <summary>Vertices added so far this frame.</summary>
    public int VertexCount => vertexCount;

    public void Clear()
    {
        // Drop the texture and text references of the frame before last that this frame's
        // commands did not overwrite: what the last frame holds is overwritten by the next.
        if (clearedFrom > commandCount)
        {
            Array.Clear(commands, commandCount, clearedFrom - commandCount);
        }

        clearedFrom = commandCount;
        commandCount = 0;
        vertexCount = 0;
        fanStart = -1;
        runCommand = -1;
        runTexture = null;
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
        Reserve(1) = new DrawVertex(position, uv, color);
        vertexCount++;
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
        ref var v = ref Reserve(4);
        v = a;
        Unsafe.Add(ref v, 1) = b;
        Unsafe.Add(ref v, 2) = c;
        Unsafe.Add(ref v, 3) = d;
        JoinQuads(4, texture);
    }

    /// <summary>Quads already in screen pixels (four vertices each), joined as <see cref="AddQuad"/> joins one.</summary>
    public void AddQuads(ReadOnlySpan<DrawVertex> quads, Texture? texture)
    {
        if (quads.Length < 4)
        {
            return;
        }

        quads.CopyTo(MemoryMarshal.CreateSpan(ref Reserve(quads.Length), quads.Length));
        JoinQuads(quads.Length & ~3, texture);
    }

    /// <summary>
    /// Room for <paramref name="count"/> more vertices: the first of them, to be written in place
    /// and then handed over with <see cref="CommitQuads"/> or <see cref="CommitFan"/>. Renderers
    /// that make many corners a frame write them straight into the list this way.
    /// </summary>
    internal ref DrawVertex Reserve(int count)
    {
        if (vertexCount + count > vertices.Length)
        {
            var size = vertices.Length * 2;
            while (size < vertexCount + count)
            {
                size *= 2;
            }

            Array.Resize(ref vertices, size);
        }

        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(vertices), vertexCount);
    }

    /// <summary>The <paramref name="count"/> vertices written after <see cref="Reserve"/> as quads (four each), joined as <see cref="AddQuad"/> joins one.</summary>
    internal void CommitQuads(int count, Texture? texture) => JoinQuads(count, texture);

    /// <summary>The <paramref name="count"/> vertices written after <see cref="Reserve"/> as one fan, as <see cref="AddFan"/> adds it.</summary>
    internal void CommitFan(int count, Texture? texture, bool feather)
    {
        if (count < 3)
        {
            return;
        }

        Add(new DrawCommand { Kind = DrawKind.Fan, Texture = texture, VertexStart = vertexCount, VertexCount = count, Feather = feather });
        vertexCount += count;
    }

    private void JoinQuads(int count, Texture? texture)
    {
        if (runCommand >= 0 && runCommand == commandCount - 1 && runEnd == vertexCount && ReferenceEquals(runTexture, texture))
        {
            vertexCount += count;
            runEnd = vertexCount;
            return;
        }

        StartQuads(count, texture);
    }

    /// <summary>The quads that cannot join the open run: a run closed by a read opens again, else a command starts.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StartQuads(int count, Texture? texture)
    {
        if (commandCount > 0 && runCommand != commandCount - 1)
        {
            ref var last = ref commands[commandCount - 1];
            if (last.Kind == DrawKind.Quads && ReferenceEquals(last.Texture, texture) && last.VertexStart + last.VertexCount == vertexCount)
            {
                // The run was closed by a read of the commands: it opens again.
                runCommand = commandCount - 1;
                runTexture = texture;
                vertexCount += count;
                runEnd = vertexCount;
                return;
            }
        }

        // Written in place: a field of balls whose marks take turns in their pictures starts a
        // command for every mark, and a whole command copied in is many times the work.
        CloseRun();
        if (commandCount == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        ref var c = ref commands[commandCount++];
        c = default;
        c.Kind = DrawKind.Quads;
        c.Texture = texture;
        c.VertexStart = vertexCount;
        c.VertexCount = count;
        runCommand = commandCount - 1;
        runTexture = texture;
        vertexCount += count;
        runEnd = vertexCount;
    }

    /// <summary>Writes the open run's vertex count into its command.</summary>
    private void CloseRun()
    {
        if (runCommand < 0)
        {
            return;
        }

        ref var run = ref commands[runCommand];
        run.VertexCount = runEnd - run.VertexStart;

        runCommand = -1;
        runTexture = null;
    }

    /// <summary>A whole fan at once, from vertices already in screen pixels.</summary>
    public void AddFan(ReadOnlySpan<DrawVertex> fan, Texture? texture, bool feather)
    {
        if (fan.Length < 3)
        {
            return;
        }

        fan.CopyTo(MemoryMarshal.CreateSpan(ref Reserve(fan.Length), fan.Length));
        CommitFan(fan.Length, texture, feather);
    }

    public void AddText(string text, int start, int length, Vector2 topLeft, float fontSize, Color color, bool bold) =>
        AddText(text, null, start, length, topLeft, fontSize, color, bold);

    /// <summary>A line drawn from a character buffer, which must keep these characters until the list is drawn.</summary>
    public void AddText(char[] chars, int start, int length, Vector2 topLeft, float fontSize, Color color, bool bold) =>
        AddText(null, chars, start, length, topLeft, fontSize, color, bold);

    private void AddText(string? text, char[]? chars, int start, int length, Vector2 topLeft, float fontSize, Color color, bool bold)
    {
        if (length <= 0 || color.A <= 0f || fontSize <= 0f)
        {
            return;
        }

        Add(new DrawCommand { Kind = DrawKind.Text, Text = text, Chars = chars, TextStart = start, TextLength = length, Position = topLeft, FontSize = fontSize, Color = color, Bold = bold });
    }

    public void SetClip(UIRect clip) => Add(new DrawCommand { Kind = DrawKind.Clip, Clip = clip, HasClip = true });

    public void ClearClip() => Add(new DrawCommand { Kind = DrawKind.Clip });

    private void Add(in DrawCommand c)
    {
        CloseRun();
        if (commandCount == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        commands[commandCount++] = c;
    }
}
