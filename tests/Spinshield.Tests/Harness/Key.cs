namespace Spinshield.Tests.Harness;

/// <summary>The keys the game listens to (Escape is the phone's back key).</summary>
internal enum Key
{
    Back,
    Left,
    Right,

    /// <summary>Enter, which advances a story level's dialogue.</summary>
    Enter,
}
