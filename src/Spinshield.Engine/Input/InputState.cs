using System.Numerics;

namespace Spinshield.Engine;

/// <summary>
/// Kinds of raw input a host or a script can queue for the next frame. The key kinds are the keys
/// of the input scripts (each stands for one key of the keyboard, or for the gamepad's Y), kept so
/// every script and test reads as it always has; a host queues <see cref="Control"/> events with
/// the control itself. Either way the bindings decide what the press does.
/// </summary>
public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,

    /// <summary>The Escape key.</summary>
    KeyBack,

    /// <summary>The left arrow.</summary>
    KeyLeft,

    /// <summary>The right arrow.</summary>
    KeyRight,

    /// <summary>The up arrow.</summary>
    KeyUp,

    /// <summary>The down arrow.</summary>
    KeyDown,

    /// <summary>Enter.</summary>
    KeyConfirm,

    /// <summary>The P key.</summary>
    KeyPause,

    /// <summary>Tab.</summary>
    KeyNext,

    /// <summary>Shift and Tab.</summary>
    KeyPrevious,

    /// <summary>The gamepad's Y.</summary>
    KeyAction,

    KeyF3,

    KeyF11,

    /// <summary>The window lost the keyboard focus or was minimised.</summary>
    FocusLost,

    /// <summary>The window has the keyboard focus again.</summary>
    FocusGained,

    /// <summary>The mouse wheel turned over a point; the event's amount is the turn in notches, positive away from the player.</summary>
    PointerWheel,

    /// <summary>A key or gamepad button went down: the event's control says which.</summary>
    Control,

    /// <summary>The gamepad's left stick moved: the event's amount is its tilt from −1 (left) to 1 (right).</summary>
    StickMove,

    /// <summary>
    /// A press that does the event's actions whatever the bindings say, from the device the
    /// event's control names: how a replay gives back what a recorded press did.
    /// </summary>
    ActionPress,
}

/// <summary>The device a player used last: the pointer (touch or mouse), the keyboard or a gamepad.</summary>
public enum InputDevice
{
    Touch,
    Keyboard,
    Gamepad,
}

/// <summary>One raw event: its kind, where (screen pixels, y up), for the wheel and the stick how far it moved, and for a control press which control.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, float Amount = 0f, InputControl Control = default, uint Actions = 0)
{
    /// <summary>A key or gamepad button going down.</summary>
    public static InputEvent Press(InputControl control) => new(InputEventKind.Control, Vector2.Zero, 0f, control);

    /// <summary>A press on <paramref name="device"/> that does <paramref name="actions"/> (one bit an action), bindings aside.</summary>
    public static InputEvent Did(uint actions, ControlDevice device) => new(InputEventKind.ActionPress, Vector2.Zero, 0f, new InputControl(device, 0), actions);
}

/// <summary>
/// The primary pointer and the actions as seen during one frame. Hosts queue raw events, every one
/// of them, in order; at the start of the frame they are folded into this frame's flags, so a press
/// and a release may share a frame and no press is lost however short. Each key, button or stick
/// press does the actions its bindings give it; taking (consuming) an action takes the presses that
/// did it, with every other action those presses did, so a component updated later sees none of them.
/// Positions are screen pixels from the bottom-left corner, y up.
/// </summary>
public sealed class InputState
{
    /// <summary>Presses kept per frame; more in one frame than this are dropped (no player presses 32 keys in 16 ms).</summary>
    private const int MaxPresses = 32;

    private readonly List<InputEvent> following = new();
    private readonly InputControl[] pressed = new InputControl[MaxPresses];
    private readonly uint[] pressedActions = new uint[MaxPresses];
    private readonly uint[] pressedMasks = new uint[MaxPresses];
    private List<InputEvent> queued = new();
    private List<InputEvent> current = new();
    private int pressedCount;
    private uint actions;
    private int stickSide;

    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Which controls do which action; the game's own table until the settings give the player's.</summary>
    public InputBindings Bindings { get; set; } = InputBindings.Defaults();

    /// <summary>How far the stick must tilt (0 to 1) before it counts as pushed; it must come back inside before it counts again.</summary>
    public float StickDeadZone { get; set; } = 0.5f;

    /// <summary>The stick's last tilt, −1 (left) to 1 (right).</summary>
    public float StickX { get; private set; }

    /// <summary>The device of the latest press: the tutorial names taps or keys by it.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer was released this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The primary pointer is held at the end of this frame's events.</summary>
    public bool PointerHeld { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Where the pointer went down this frame, when it did.</summary>
    public Vector2 PointerDownPosition { get; private set; }

    public bool BackPressed => Pressed(InputAction.Back);

    public bool ConfirmPressed => Pressed(InputAction.Confirm);

    public bool PausePressed => Pressed(InputAction.Pause);

    /// <summary>The window lost its focus or was minimised this frame.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>The window got its focus back this frame.</summary>
    public bool FocusGained { get; private set; }

    /// <summary>True when a press this frame, not yet taken, does the action.</summary>
    public bool Pressed(InputAction action) => (actions & InputBindings.Bit(action)) != 0;

    /// <summary>Takes this frame's presses that do the action (and whatever else they do), so components updated after the caller do not see them.</summary>
    public void Consume(InputAction action)
    {
        var bit = InputBindings.Bit(action);
        if ((actions & bit) == 0)
        {
            return;
        }

        actions = 0;
        for (var i = 0; i < pressedCount; i++)
        {
            if ((pressedActions[i] & bit) != 0)
            {
                pressedActions[i] = 0;
            }

            actions |= pressedActions[i];
        }
    }

    /// <summary>The keys, buttons and stick pushes of this frame, taken or not, in order (the Controls page binds the first).</summary>
    public int PressedControlCount => pressedCount;

    public InputControl PressedControl(int index) => pressed[index];

    /// <summary>What a press of this frame did as it came (one bit an action), before anything took it: what a replay keeps.</summary>
    public uint PressedActions(int index) => pressedMasks[index];

    /// <summary>The mouse wheel's turn this frame, in notches (positive away from the player); 0 once taken.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Where the pointer stood as the wheel last turned, screen pixels.</summary>
    public Vector2 WheelPosition { get; private set; }

    /// <summary>Takes this frame's wheel turn, so components updated after the caller do not see it.</summary>
    public void ConsumeWheel() => WheelDelta = 0f;

    /// <summary>True when any key or button (not the pointer, not focus) was pressed this frame, taken or not.</summary>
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
    public void ConsumeBack() => Consume(InputAction.Back);

    public void Queue(InputEventKind kind, float x = 0, float y = 0) => queued.Add(new InputEvent(kind, new Vector2(x, y)));

    /// <summary>Queues a press of a key or gamepad button.</summary>
    public void Queue(InputControl control) => queued.Add(InputEvent.Press(control));

    /// <summary>Queues a turn of the mouse wheel over a screen point (pixels, y up), in notches, positive away from the player.</summary>
    public void QueueWheel(float x, float y, float notches) => queued.Add(new InputEvent(InputEventKind.PointerWheel, new Vector2(x, y), notches));

    /// <summary>Queues the stick's tilt, −1 (left) to 1 (right).</summary>
    public void QueueStick(float x) => queued.Add(new InputEvent(InputEventKind.StickMove, Vector2.Zero, x));

    /// <summary>The key a script's key word stands for (the gamepad's Y for <c>action</c>).</summary>
    public static InputControl ScriptKey(InputEventKind kind) => kind switch
    {
        InputEventKind.KeyBack => InputControl.Key(KeyCode.Escape),
        InputEventKind.KeyLeft => InputControl.Key(KeyCode.Left),
        InputEventKind.KeyRight => InputControl.Key(KeyCode.Right),
        InputEventKind.KeyUp => InputControl.Key(KeyCode.Up),
        InputEventKind.KeyDown => InputControl.Key(KeyCode.Down),
        InputEventKind.KeyConfirm => InputControl.Key(KeyCode.Enter),
        InputEventKind.KeyPause => InputControl.Key(KeyCode.P),
        InputEventKind.KeyNext => InputControl.Key(KeyCode.Tab),
        InputEventKind.KeyPrevious => InputControl.Key(KeyCode.Tab, shift: true),
        InputEventKind.KeyAction => InputControl.Pad(PadButton.Y),
        InputEventKind.KeyF3 => InputControl.Key(KeyCode.F3),
        InputEventKind.KeyF11 => InputControl.Key(KeyCode.F11),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a key"),
    };

    internal void BeginFrame()
    {
        PointerDown = PointerUp = false;
        FocusLost = FocusGained = false;
        pressedCount = 0;
        actions = 0;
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
                    LastDevice = InputDevice.Touch;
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
                case InputEventKind.FocusLost:
                    FocusLost = true;
                    break;
                case InputEventKind.FocusGained:
                    FocusGained = true;
                    break;
                case InputEventKind.StickMove:
                    Stick(e.Amount);
                    break;
                case InputEventKind.Control:
                    Press(e.Control, Bindings.ActionsOf(e.Control));
                    break;
                case InputEventKind.ActionPress:
                    Press(e.Control, e.Actions);
                    break;
                default:
                    var key = ScriptKey(e.Kind);
                    Press(key, Bindings.ActionsOf(key));
                    break;
            }
        }

        queued.AddRange(following);
        following.Clear();
    }

    private void Stick(float x)
    {
        StickX = x;
        var side = x <= -StickDeadZone ? -1 : x >= StickDeadZone ? 1 : 0;
        if (side != 0 && side != stickSide)
        {
            var push = InputControl.Stick(side < 0 ? StickDirection.Left : StickDirection.Right);
            Press(push, Bindings.ActionsOf(push));
        }

        stickSide = side;
    }

    private void Press(InputControl control, uint mask)
    {
        AnyKeyPressed = true;
        LastDevice = control.Device == ControlDevice.Key ? InputDevice.Keyboard : InputDevice.Gamepad;
        if (pressedCount == MaxPresses)
        {
            return;
        }

        pressed[pressedCount] = control;
        pressedActions[pressedCount] = mask;
        pressedMasks[pressedCount] = mask;
        pressedCount++;
        actions |= mask;
    }
}
