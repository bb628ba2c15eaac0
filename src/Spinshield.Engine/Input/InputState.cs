using System.Numerics;

namespace Spinshield.Engine;

/// <summary>Kinds of raw input a host or a script can queue for the next frame.</summary>
public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    /// <summary>Escape, or the gamepad's B: the back key.</summary>
    KeyBack,

    /// <summary>The left arrow, the D-pad's left or the left shoulder.</summary>
    KeyLeft,

    /// <summary>The right arrow, the D-pad's right or the right shoulder.</summary>
    KeyRight,

    /// <summary>The up arrow or the D-pad's up.</summary>
    KeyUp,

    /// <summary>The down arrow or the D-pad's down.</summary>
    KeyDown,

    /// <summary>Enter, or the gamepad's A.</summary>
    KeyConfirm,

    /// <summary>P, Space, or the gamepad's Start.</summary>
    KeyPause,

    /// <summary>Tab.</summary>
    KeyNext,

    /// <summary>Shift and Tab.</summary>
    KeyPrevious,

    /// <summary>The gamepad's Y: a game's special action.</summary>
    KeyAction,

    KeyF3,

    KeyF11,

    /// <summary>The window lost the keyboard focus or was minimised.</summary>
    FocusLost,

    /// <summary>The window has the keyboard focus again.</summary>
    FocusGained,

    /// <summary>The mouse wheel turned over a point; the event's amount is the turn in notches, positive away from the player.</summary>
    PointerWheel,
}

/// <summary>One raw event: its kind, where (screen pixels, y up) and, for the wheel, how far it turned.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, float Amount = 0f);

/// <summary>
/// The primary pointer and keys as seen during one frame. Hosts queue raw events; at the start of
/// the frame they are folded into this frame's flags, so a press and a release may share a frame.
/// Positions are screen pixels from the bottom-left corner, y up.
/// </summary>
public sealed class InputState
{
    private readonly List<InputEvent> following = new();
    private List<InputEvent> queued = new();
    private List<InputEvent> current = new();
    private uint keys;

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

    public bool BackPressed => Pressed(InputEventKind.KeyBack);

    public bool LeftPressed => Pressed(InputEventKind.KeyLeft);

    public bool RightPressed => Pressed(InputEventKind.KeyRight);

    public bool UpPressed => Pressed(InputEventKind.KeyUp);

    public bool DownPressed => Pressed(InputEventKind.KeyDown);

    public bool ConfirmPressed => Pressed(InputEventKind.KeyConfirm);

    public bool PausePressed => Pressed(InputEventKind.KeyPause);

    /// <summary>The window lost its focus or was minimised this frame.</summary>
    public bool FocusLost => Pressed(InputEventKind.FocusLost);

    /// <summary>True when a key (or focus) event of this kind came this frame and was not consumed.</summary>
    public bool Pressed(InputEventKind kind) => kind > InputEventKind.PointerUp && (keys & Bit(kind)) != 0;

    /// <summary>Takes this frame's event of a kind, so components updated after the caller do not see it.</summary>
    public void Consume(InputEventKind kind) => keys &= ~Bit(kind);

    /// <summary>The mouse wheel's turn this frame, in notches (positive away from the player); 0 once taken.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Where the pointer stood as the wheel last turned, screen pixels.</summary>
    public Vector2 WheelPosition { get; private set; }

    /// <summary>Takes this frame's wheel turn, so components updated after the caller do not see it.</summary>
    public void ConsumeWheel() => WheelDelta = 0f;

    /// <summary>True when any key (not the pointer, not focus) was pressed this frame, consumed or not.</summary>
    public bool AnyKeyPressed { get; private set; }

    /// <summary>
    /// The events folded into this frame, in the order they came: what the host (or a script)
    /// handed the game for it. Valid until the next frame begins.
    /// </summary>
    public IReadOnlyList<InputEvent> FrameEvents => current;

    public void Queue(InputEvent e) => queued.Add(e);

    /// <summary>Queues an event for the frame after the next one (a scripted click releases a frame after its press).</summary>
    public void QueueForFollowingFrame(InputEvent e) => following.Add(e);

    /// <summary>Takes this frame's back press, so components updated after the caller do not see it (a modal overlay closing on it).</summary>
    public void ConsumeBack() => Consume(InputEventKind.KeyBack);

    public void Queue(InputEventKind kind, float x = 0, float y = 0) => queued.Add(new InputEvent(kind, new Vector2(x, y)));

    /// <summary>Queues a turn of the mouse wheel over a screen point (pixels, y up), in notches, positive away from the player.</summary>
    public void QueueWheel(float x, float y, float notches) => queued.Add(new InputEvent(InputEventKind.PointerWheel, new Vector2(x, y), notches));

    internal void BeginFrame()
    {
        PointerDown = PointerUp = false;
        keys = 0;
        WheelDelta = 0f;
        AnyKeyPressed = false;

        // The queue becomes this frame's events; the emptied list of the last frame takes new ones.
        (current, queued) = (queued, current);
        queued.Clear();
        for (var i = 0; i < current.Count; i++)
        {
            var e = current[i];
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
                case InputEventKind.PointerWheel:
                    WheelDelta += e.Amount;
                    WheelPosition = e.Position;
                    break;
                default:
                    keys |= Bit(e.Kind);
                    AnyKeyPressed |= e.Kind is not (InputEventKind.FocusLost or InputEventKind.FocusGained);
                    break;
            }
        }

        queued.AddRange(following);
        following.Clear();
    }

    private static uint Bit(InputEventKind kind) => 1u << (int)kind;
}
