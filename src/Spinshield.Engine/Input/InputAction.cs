namespace Spinshield.Engine;

/// <summary>
/// What a player can ask of the game with a key, a gamepad button or the stick. Components read
/// actions (and the pointer), never keys; the bindings decide which controls do which action.
/// </summary>
public enum InputAction
{
    TurnLeft,
    TurnRight,
    Fire,
    Pause,
    Confirm,
    Back,
    FocusNext,
    FocusPrevious,
    FrameTime,
    Fullscreen,
}
