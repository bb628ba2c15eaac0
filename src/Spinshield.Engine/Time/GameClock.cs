namespace Spinshield.Engine;

/// <summary>The game clock: seconds since the first frame, and the length of the current frame.</summary>
public sealed class GameClock
{
    public float Time { get; private set; }

    public float DeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    internal void Advance(float deltaTime)
    {
        // The first frame starts the clock at zero, as a freshly started game does.
        if (FrameCount > 0)
        {
            Time += deltaTime;
        }

        DeltaTime = deltaTime;
        FrameCount++;
    }
}
