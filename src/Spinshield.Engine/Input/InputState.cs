using System.Numerics;

namespace Spinshield.Engine;

/// <summary>Kinds of raw input a host or a script can queue for the next frame.</summary>
public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyBack,
    KeyLeft,
    KeyRight,
    KeyEnter,
}

public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position);

/// <summary>
/// The primary pointer and keys as seen during one frame. Hosts queue raw events; at the start of
/// the frame they are folded into this frame's flags, so a press and a release may share a frame.
/// Positions are screen pixels from the bottom-left corner, y up.
/// </summary>
public sealed class InputState
{
    private readonly List<InputEvent> queued = new();
    private readonly List<InputEvent> following = new();

    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer was released this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The primary pointer is held at the end of this frame's events.</summary>
    public bool PointerHeld { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Where the pointer went down this frame, when it did.</summary>
    public Vector2 PointerDownPosition { get; private set; }

    public bool BackPressed { get; private set; }

    public bool LeftPressed { get; private set; }

    public bool RightPressed { get; private set; }

    /// <summary>Enter (the confirm key) went down this frame.</summary>
    public bool EnterPressed { get; private set; }

    public void Queue(InputEvent e) => queued.Add(e);

    /// <summary>Queues an event for the frame after the next one (a scripted click releases a frame after its press).</summary>
    public void QueueForFollowingFrame(InputEvent e) => following.Add(e);

    /// <summary>Takes this frame's back press, so components updated after the caller do not see it (a modal overlay closing on it).</summary>
    public void ConsumeBack() => BackPressed = false;

    public void Queue(InputEventKind kind, float x = 0, float y = 0) => queued.Add(new InputEvent(kind, new Vector2(x, y)));

    internal void BeginFrame()
    {
        PointerDown = PointerUp = BackPressed = LeftPressed = RightPressed = EnterPressed = false;
        for (var i = 0; i < queued.Count; i++)
        {
            var e = queued[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    PointerDown = true;
                    PointerHeld = true;
                    PointerPosition = e.Position;
                    PointerDownPosition = e.Position;
                    break;
                case InputEventKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.PointerUp:
                    if (PointerHeld || PointerDown)
                    {
                        PointerUp = true;
                    }

                    PointerHeld = false;
                    break;
                case InputEventKind.KeyBack:
                    BackPressed = true;
                    break;
                case InputEventKind.KeyLeft:
                    LeftPressed = true;
                    break;
                case InputEventKind.KeyRight:
                    RightPressed = true;
                    break;
                case InputEventKind.KeyEnter:
                    EnterPressed = true;
                    break;
            }
        }

        queued.Clear();
        queued.AddRange(following);
        following.Clear();
    }
}
