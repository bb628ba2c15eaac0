namespace Spinshield.Engine;

/// <summary>
/// The frames of the last second as the host measured them: how many there were, their mean and
/// their worst length. The host records each frame's wall-clock length; nothing allocates.
/// </summary>
public sealed class FrameStats
{
    private const int Capacity = 1024;
    private readonly float[] lengths = new float[Capacity];
    private int first;
    private int count;
    private double sum;

    /// <summary>Frames in the last second.</summary>
    public int FramesPerSecond => count;

    /// <summary>Mean frame of the last second in milliseconds (0 before any frame).</summary>
    public float MeanMilliseconds => count == 0 ? 0f : (float)(sum / count * 1000.0);

    /// <summary>Longest frame of the last second in milliseconds.</summary>
    public float WorstMilliseconds { get; private set; }

    /// <summary>Adds a frame of this many seconds and forgets those that fell out of the last second.</summary>
    public void Record(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            return;
        }

        if (count == Capacity)
        {
            Drop();
        }

        lengths[(first + count) % Capacity] = seconds;
        count++;
        sum += seconds;

        // Keep the newest frames that fit in one second (always at least the newest one).
        while (count > 1 && sum - lengths[first] >= 1.0 - 1e-4)
        {
            Drop();
        }

        var worst = 0f;
        for (var i = 0; i < count; i++)
        {
            worst = MathF.Max(worst, lengths[(first + i) % Capacity]);
        }

        WorstMilliseconds = worst * 1000f;
    }

    private void Drop()
    {
        sum -= lengths[first];
        first = (first + 1) % Capacity;
        count--;
    }
}
