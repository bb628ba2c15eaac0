namespace Spinshield.Tests.Harness;

/// <summary>The keys the game listens to (Escape is the phone's back key; the gamepad's buttons come as these too).</summary>
internal enum Key
{
    Back,
    Left,
    Right,
    Up,
    Down,

    /// <summary>Enter, or the gamepad's A (it advances a story level's dialogue).</summary>
    Enter,
    Tab,
    ShiftTab,

    /// <summary>P (Space and the gamepad's Start do the same).</summary>
    Pause,

    /// <summary>The gamepad's Y.</summary>
    Action,
    F3,
    F11,
}
