using Raylib_cs;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// The keyboard and the first gamepad as the scene's key events, and the window's focus as focus
/// events. Keyboard: Escape back, arrows, Enter, Tab (Shift+Tab back), P and Space pause, F3, F11.
/// Gamepad (through Raylib's gamepad functions; none is needed): A confirm, B back, Y action,
/// Start pause, the D-pad as the arrows, the shoulders as left and right.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly (KeyboardKey Key, InputEventKind Kind)[] Keys =
    {
        (KeyboardKey.Escape, InputEventKind.KeyBack),
        (KeyboardKey.Left, InputEventKind.KeyLeft),
        (KeyboardKey.Right, InputEventKind.KeyRight),
        (KeyboardKey.Up, InputEventKind.KeyUp),
        (KeyboardKey.Down, InputEventKind.KeyDown),
        (KeyboardKey.Enter, InputEventKind.KeyConfirm),
        (KeyboardKey.KpEnter, InputEventKind.KeyConfirm),
        (KeyboardKey.P, InputEventKind.KeyPause),
        (KeyboardKey.Space, InputEventKind.KeyPause),
        (KeyboardKey.F3, InputEventKind.KeyF3),
        (KeyboardKey.F11, InputEventKind.KeyF11),
    };

    private static readonly (GamepadButton Button, InputEventKind Kind)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, InputEventKind.KeyConfirm),
        (GamepadButton.RightFaceRight, InputEventKind.KeyBack),
        (GamepadButton.RightFaceUp, InputEventKind.KeyAction),
        (GamepadButton.MiddleRight, InputEventKind.KeyPause),
        (GamepadButton.LeftFaceLeft, InputEventKind.KeyLeft),
        (GamepadButton.LeftFaceRight, InputEventKind.KeyRight),
        (GamepadButton.LeftFaceUp, InputEventKind.KeyUp),
        (GamepadButton.LeftFaceDown, InputEventKind.KeyDown),
        (GamepadButton.LeftTrigger1, InputEventKind.KeyLeft),
        (GamepadButton.RightTrigger1, InputEventKind.KeyRight),
    };

    private bool? focused;

    public void Queue(InputState input, HostWindow window)
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            if (Raylib.IsKeyPressed(Keys[i].Key))
            {
                input.Queue(Keys[i].Kind);
            }
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Tab))
        {
            var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            input.Queue(shift ? InputEventKind.KeyPrevious : InputEventKind.KeyNext);
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            for (var i = 0; i < PadButtons.Length; i++)
            {
                if (Raylib.IsGamepadButtonPressed(0, PadButtons[i].Button))
                {
                    input.Queue(PadButtons[i].Kind);
                }
            }
        }

        QueueFocus(input, window);
    }

    /// <summary>
    /// Only a change is an event: a window that never had the focus (an X server without a window
    /// manager) is not taken to have lost it.
    /// </summary>
    private void QueueFocus(InputState input, HostWindow window)
    {
        var now = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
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
}
