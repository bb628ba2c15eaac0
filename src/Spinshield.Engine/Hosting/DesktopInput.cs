using System.Numerics;
using Raylib_cs;

namespace Spinshield.Engine.Hosting;

/// <summary>What the desktop host reads of the keyboard, the mouse, the first gamepad and the window, once a frame.</summary>
internal interface IDesktopInputSource
{
    /// <summary>The next key pressed since the last frame, in order; 0 once none is left. Presses shorter than a frame are in it too.</summary>
    int NextKeyPressed();

    bool ShiftDown { get; }

    Vector2 MousePosition { get; }

    float WheelMove { get; }

    bool MousePressed { get; }

    bool MouseDown { get; }

    bool MouseReleased { get; }

    bool PadAvailable { get; }

    bool PadButtonPressed(PadButton button);

    float PadStickX { get; }

    bool WindowFocused { get; }
}

/// <summary>
/// Gathers everything the player did since the last frame, in order, as the scene's input events:
/// every key press from the windowing library's queue of presses (so a key pressed and released
/// within one frame still counts), the left mouse button and the wheel (a click whose press and
/// release both came within one frame still comes as a press and a release), the first gamepad's
/// buttons and left stick (read once a frame: the library offers no queue for them), and the
/// window's focus. What a press does is the bindings' business, not the host's.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();

    private readonly IDesktopInputSource source;
    private bool? focused;
    private bool held;
    private Vector2 last;
    private float stick;

    public DesktopInput(IDesktopInputSource? source = null) => this.source = source ?? new RaylibInputSource();

    /// <param name="height">The window's height in pixels: pointer positions grow upwards from its bottom.</param>
    public void Queue(InputState input, HostWindow window, int height)
    {
        QueuePointer(input, height);
        QueueKeys(input);
        QueuePad(input);
        QueueFocus(input, window);
    }

    private void QueueKeys(InputState input)
    {
        for (var key = source.NextKeyPressed(); key != 0; key = source.NextKeyPressed())
        {
            // Shift tells Tab from Shift+Tab; any other key is the key, Shift or not.
            var shift = key == (int)KeyCode.Tab && source.ShiftDown;
            input.Queue(new InputControl(ControlDevice.Key, key, shift));
        }
    }

    private void QueuePad(InputState input)
    {
        if (!source.PadAvailable)
        {
            return;
        }

        for (var i = 0; i < Buttons.Length; i++)
        {
            if (source.PadButtonPressed(Buttons[i]))
            {
                input.Queue(InputControl.Pad(Buttons[i]));
            }
        }

        var x = source.PadStickX;
        if (MathF.Abs(x - stick) > 0.01f)
        {
            stick = x;
            input.QueueStick(x);
        }
    }

    /// <summary>The left button and the wheel as pointer events, y flipped to grow upwards.</summary>
    private void QueuePointer(InputState input, int height)
    {
        var m = source.MousePosition;
        var p = new Vector2(m.X, height - m.Y);
        var wheel = source.WheelMove;
        if (wheel != 0f)
        {
            input.QueueWheel(p.X, p.Y, wheel);
        }

        if (source.MousePressed)
        {
            if (held)
            {
                input.Queue(InputEventKind.PointerUp, last.X, last.Y);
            }

            input.Queue(InputEventKind.PointerDown, p.X, p.Y);
            held = true;
            last = p;

            // Pressed and let go again before the frame came: a click all the same.
            if (!source.MouseDown)
            {
                input.Queue(InputEventKind.PointerUp, p.X, p.Y);
                held = false;
            }

            return;
        }

        if (!held)
        {
            // A release with no press seen: the whole click fell between two frames.
            if (source.MouseReleased)
            {
                input.Queue(InputEventKind.PointerDown, p.X, p.Y);
                input.Queue(InputEventKind.PointerUp, p.X, p.Y);
            }

            return;
        }

        if (p != last)
        {
            input.Queue(InputEventKind.PointerMove, p.X, p.Y);
            last = p;
        }

        if (!source.MouseDown)
        {
            input.Queue(InputEventKind.PointerUp, p.X, p.Y);
            held = false;
        }
    }

    /// <summary>
    /// Only a change is an event: a window that never had the focus (an X server without a window
    /// manager) is not taken to have lost it.
    /// </summary>
    private void QueueFocus(InputState input, HostWindow window)
    {
        var now = source.WindowFocused;
        window.Focused = now;
        if (focused == null)
        {
            focused = now;
            return;
        }

        if (now != focused)
        {
            focused = now;
            input.Queue(now ? InputEventKind.FocusGained : InputEventKind.FocusLost);
        }
    }

    private sealed class RaylibInputSource : IDesktopInputSource
    {
        public bool ShiftDown => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

        public Vector2 MousePosition => Raylib.GetMousePosition();

        public float WheelMove => Raylib.GetMouseWheelMove();

        public bool MousePressed => Raylib.IsMouseButtonPressed(MouseButton.Left);

        public bool MouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);

        public bool MouseReleased => Raylib.IsMouseButtonReleased(MouseButton.Left);

        public bool PadAvailable => Raylib.IsGamepadAvailable(0);

        public float PadStickX => Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);

        public bool WindowFocused => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

        public int NextKeyPressed() => (int)Raylib.GetKeyPressed();

        public bool PadButtonPressed(PadButton button) => Raylib.IsGamepadButtonPressed(0, (GamepadButton)(int)button);
    }
}
