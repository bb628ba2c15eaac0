namespace Spinshield.Engine;

/// <summary>
/// The game clock: seconds since the first frame, and the length of the current frame. While the
/// scene is paused the game clock stands still (a paused frame has no length); the unscaled clock
/// runs on, for what keeps moving during a pause (music, the pause overlay itself).
/// </summary>
public sealed class GameClock
{
    public float Time { get; private set; }

    /// <summary>Length of the current frame; 0 in a paused frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the first frame, paused frames included.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Length of the current frame, paused or not.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>
    /// Sets the game clock to an instant: a recorded run is played again from the clock it started
    /// at, so every instant and every difference of instants rounds as it did.
    /// </summary>
    public void SetTime(float time) => Time = time;

    internal void Advance(float deltaTime, bool paused = false)
    {
        // The first frame starts the clocks at zero, as a freshly started game does.
        if (FrameCount > 0)
        {
            UnscaledTime += deltaTime;
            if (!paused)
            {
                Time += deltaTime;
            }
        }

        UnscaledDeltaTime = deltaTime;
        DeltaTime = paused ? 0f : deltaTime;
        FrameCount++;
    }
}
