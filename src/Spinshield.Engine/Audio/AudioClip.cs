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
/// <para>
/// A clip made by <see cref="Synthesised"/> knows its format and length at once and makes its
/// samples later: the first time they are read, or on a worker thread after
/// <see cref="PrepareInBackground"/> (a read meanwhile waits for it). Everything that runs on the
/// game clock (a music source's position) depends only on the length, so when the samples arrive
/// changes nothing but when they can be heard.
/// </para>
/// </summary>
public sealed class AudioClip
{
    private readonly object gate = new();
    private readonly int sampleCount;
    private short[]? pcm16;
    private float[]? floats;
    private Func<short[]>? synthesis;
    private int queued;

    public AudioClip(short[] samples, int sampleRate, int channels = 1, bool loop = false, string name = "")
        : this(SampleFormat.Pcm16, LengthOf(samples), sampleRate, channels, loop, name)
    {
        pcm16 = samples;
    }

    public AudioClip(float[] samples, int sampleRate, int channels = 1, bool loop = false, string name = "")
        : this(SampleFormat.IeeeFloat, LengthOf(samples), sampleRate, channels, loop, name)
    {
        floats = samples;
    }

    private AudioClip(int frames, int sampleRate, int channels, bool loop, string name, Func<short[]> synthesis)
        : this(SampleFormat.Pcm16, frames * channels, sampleRate, channels, loop, name)
    {
        this.synthesis = synthesis;
    }

    private AudioClip(SampleFormat format, int sampleCount, int sampleRate, int channels, bool loop, string name)
    {
        Validate(sampleCount, sampleRate, channels, name);
        this.sampleCount = sampleCount;
        Format = format;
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
    public int SampleCount => sampleCount;

    /// <summary>False while a synthesised clip's samples are still to be made.</summary>
    public bool IsReady => Volatile.Read(ref synthesis) == null;

    public int FrameCount => SampleCount / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The samples when the format is <see cref="SampleFormat.Pcm16"/>, else empty (made first if still to come).</summary>
    public ReadOnlySpan<short> Pcm16Samples
    {
        get
        {
            EnsureReady();
            return pcm16;
        }
    }

    /// <summary>The samples when the format is <see cref="SampleFormat.IeeeFloat"/>, else empty.</summary>
    public ReadOnlySpan<float> FloatSamples => floats;

    /// <summary>
    /// A 16-bit clip of <paramref name="frames"/> frames whose samples <paramref name="synthesis"/>
    /// makes when first needed; it must return exactly frames × channels samples and depend on
    /// nothing that changes (it may run on another thread).
    /// </summary>
    public static AudioClip Synthesised(int frames, int sampleRate, int channels, bool loop, string name, Func<short[]> synthesis)
    {
        ArgumentNullException.ThrowIfNull(synthesis);
        return new AudioClip(frames, sampleRate, channels, loop, name, synthesis);
    }

    /// <summary>Sample <paramref name="index"/> (interleaved) as a number in [-1, 1].</summary>
    public float GetSample(int index)
    {
        EnsureReady();
        return pcm16 != null ? pcm16[index] / 32768f : floats![index];
    }

    /// <summary>Starts making a synthesised clip's samples on a worker thread, if they are still to come.</summary>
    public void PrepareInBackground()
    {
        if (!IsReady && Interlocked.Exchange(ref queued, 1) == 0)
        {
            ThreadPool.QueueUserWorkItem(static c => c.EnsureReady(), this, preferLocal: false);
        }
    }

    private void EnsureReady()
    {
        if (Volatile.Read(ref synthesis) == null)
        {
            return;
        }

        // A background synthesis holds the gate: a read waits for it rather than making it twice.
        lock (gate)
        {
            var make = synthesis;
            if (make == null)
            {
                return;
            }

            var samples = make();
            if (samples.Length != sampleCount)
            {
                throw new InvalidOperationException($"Audio clip '{Name}' was made with {samples.Length} samples instead of {sampleCount}.");
            }

            pcm16 = samples;
            Volatile.Write(ref synthesis, null);
        }
    }

    private static int LengthOf(Array samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return samples.Length;
    }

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
