namespace Spinshield.Engine.Audio;

public enum SampleFormat
{
    /// <summary>Signed 16-bit integers.</summary>
    Pcm16,

    /// <summary>32-bit floats in [-1, 1].</summary>
    IeeeFloat,
}

/// <summary>
/// A sound held in memory as interleaved PCM frames. The clip keeps the array it is given; do not
/// change it afterwards.
/// </summary>
public sealed class AudioClip
{
    private readonly short[]? pcm16;
    private readonly float[]? floats;

    public AudioClip(short[] samples, int sampleRate, int channels = 1, bool loop = false, string name = "")
    {
        ArgumentNullException.ThrowIfNull(samples);
        Validate(samples.Length, sampleRate, channels, name);
        pcm16 = samples;
        Format = SampleFormat.Pcm16;
        SampleRate = sampleRate;
        Channels = channels;
        Loop = loop;
        Name = name;
    }

    public AudioClip(float[] samples, int sampleRate, int channels = 1, bool loop = false, string name = "")
    {
        ArgumentNullException.ThrowIfNull(samples);
        Validate(samples.Length, sampleRate, channels, name);
        floats = samples;
        Format = SampleFormat.IeeeFloat;
        SampleRate = sampleRate;
        Channels = channels;
        Loop = loop;
        Name = name;
    }

    public string Name { get; }

    public SampleFormat Format { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels { get; }

    /// <summary>A looping clip starts over at its end until stopped.</summary>
    public bool Loop { get; }

    /// <summary>Number of samples over all channels.</summary>
    public int SampleCount => pcm16?.Length ?? floats!.Length;

    public int FrameCount => SampleCount / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The samples when the format is <see cref="SampleFormat.Pcm16"/>, else empty.</summary>
    public ReadOnlySpan<short> Pcm16Samples => pcm16;

    /// <summary>The samples when the format is <see cref="SampleFormat.IeeeFloat"/>, else empty.</summary>
    public ReadOnlySpan<float> FloatSamples => floats;

    /// <summary>Sample <paramref name="index"/> (interleaved) as a number in [-1, 1].</summary>
    public float GetSample(int index) => pcm16 != null ? pcm16[index] / 32768f : floats![index];

    private static void Validate(int count, int sampleRate, int channels, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Audio clip '{name}' needs a positive sample rate.");
        }

        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}' must have 1 or 2 channels.");
        }

        if (count % channels != 0)
        {
            throw new ArgumentException($"Audio clip '{name}' has {count} samples, not a whole number of {channels}-channel frames.", nameof(channels));
        }
    }
}
