using Spinshield.Engine;

namespace Spinshield.Classic;

/// <summary>The classic match controller (its match rules live in the classic files).</summary>
public sealed partial class ClassicGameInitializer : Component
{
    /// <summary>Game-clock time the difficulty curve counts from.</summary>
    public float gameStartTime;

    /// <summary>White-ball hits on the charge side that fill the meter; set from the player record.</summary>
    public int maxCharge;

    /// <summary>Restarts the difficulty clock, as when the tutorial ends.</summary>
    public void ResetTime() => gameStartTime = Time;

    /// <summary>Ends the match as lost.</summary>
    public void Lost()
    {
    }
}
