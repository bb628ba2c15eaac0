namespace Spinshield.Engine.Audio;

public enum Waveform
{
    Sine,
    Triangle,
    Square,

    /// <summary>A square with rounded edges: fuller than a sine, gentler than a square.</summary>
    SoftPulse,

    /// <summary>Random levels held for one cycle each: the pitch sets how bright the hiss is (a rumble when low).</summary>
    Noise,
}

/// <summary>
/// Loudness over a note's life, in seconds: rise to full over <see cref="Attack"/>, fall to the
/// <see cref="Sustain"/> level (0 … 1) over <see cref="Decay"/>, hold it until the note ends, then
/// fade to silence over <see cref="Release"/>.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release);

/// <summary>How a note sounds: a waveform shaped by an envelope, at a volume (0 … 1).</summary>
public sealed record Instrument(Waveform Waveform, Envelope Envelope, float Volume = 1f);

/// <summary>
/// One note: a pitch in hertz, when it starts and how long it is held in beats, the index of its
/// instrument, a velocity (0 … 1) scaling its loudness, and a glide: how many semitones the pitch
/// slides (evenly in pitch) by the end of the held length, and then holds through the release.
/// </summary>
public readonly record struct Note(float Frequency, float StartBeat, float LengthBeats, int Instrument = 0, float Velocity = 1f, float Glide = 0f)
{
    /// <summary>A note by MIDI number (69 is the A at 440 Hz, 60 middle C).</summary>
    public static Note Midi(float midiNote, float startBeat, float lengthBeats, int instrument = 0, float velocity = 1f, float glide = 0f) =>
        new(MidiToHz(midiNote), startBeat, lengthBeats, instrument, velocity, glide);

    public static float MidiToHz(float midiNote) => 440f * MathF.Pow(2f, (midiNote - 69f) / 12f);
}

/// <summary>
/// Renders a note sequence into a 16-bit mono clip, so music can be written as data and made at
/// start-up. Pure arithmetic: the same notes give the same samples on every machine run. The clip
/// knows its length at once; its samples are synthesised when first read, or on a worker thread
/// once something asks for them early (<see cref="AudioClip.PrepareInBackground"/>).
/// </summary>
public sealed class ToneSynth
{
    private readonly Instrument[] instruments;

    /// <param name="tempo">Beats per minute.</param>
    public ToneSynth(float tempo, IReadOnlyList<Instrument> instruments, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(instruments);
        if (!float.IsFinite(tempo) || tempo <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(tempo), tempo, "The tempo must be a positive number of beats per minute.");
        }

        if (sampleRate is < 8000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be between 8000 and 192000.");
        }

        if (instruments.Count == 0)
        {
            throw new ArgumentException("At least one instrument is needed.", nameof(instruments));
        }

        this.instruments = new Instrument[instruments.Count];
        for (var i = 0; i < instruments.Count; i++)
        {
            this.instruments[i] = instruments[i] ?? throw new ArgumentException($"Instrument {i} is missing.", nameof(instruments));
            var e = this.instruments[i].Envelope;
            if (!(e.Attack >= 0f && e.Decay >= 0f && e.Release >= 0f && e.Sustain >= 0f && e.Sustain <= 1f)
                || !float.IsFinite(e.Attack + e.Decay + e.Release))
            {
                throw new ArgumentException($"Instrument {i} has a bad envelope: times must be zero or more and the sustain level between 0 and 1.", nameof(instruments));
            }

            if (!(this.instruments[i].Volume >= 0f && this.instruments[i].Volume <= 1f))
            {
                throw new ArgumentException($"Instrument {i} has a volume outside 0 … 1.", nameof(instruments));
            }
        }

        Tempo = tempo;
        SampleRate = sampleRate;
    }

    public float Tempo { get; }

    public int SampleRate { get; }

    public IReadOnlyList<Instrument> Instruments => instruments;

    /// <summary>Scales the whole mix, to leave headroom when notes overlap.</summary>
    public float MasterVolume { get; set; } = 0.8f;

    public float SecondsPerBeat => 60f / Tempo;

    /// <summary>Frames of a span of beats at this tempo and rate.</summary>
    public int FramesFor(float beats) => (int)Math.Round(beats * (double)SecondsPerBeat * SampleRate);

    /// <summary>
    /// Renders exactly <paramref name="lengthBeats"/> beats. In a looping clip the release of a note
    /// running past the end wraps round to the start, so the loop joins without a click; otherwise
    /// it is cut at the end.
    /// </summary>
    public AudioClip Render(IReadOnlyList<Note> notes, float lengthBeats, bool loop = true, string name = "")
    {
        ArgumentNullException.ThrowIfNull(notes);
        if (!float.IsFinite(lengthBeats) || lengthBeats <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(lengthBeats), lengthBeats, "The length must be a positive number of beats.");
        }

        var frames = FramesFor(lengthBeats);
        if (frames <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(lengthBeats), lengthBeats, "The length is shorter than one sample.");
        }

        var copy = new Note[notes.Count];
        for (var i = 0; i < notes.Count; i++)
        {
            Check(notes, i);
            copy[i] = notes[i];
        }

        // The notes are checked now; the samples are made when first needed (see AudioClip).
        var master = MasterVolume;
        return AudioClip.Synthesised(frames, SampleRate, 1, loop, name, () => Mix(copy, frames, loop, master));
    }

    private short[] Mix(Note[] notes, int frames, bool loop, float master)
    {
        var mix = new float[frames];
        for (var i = 0; i < notes.Length; i++)
        {
            AddNote(mix, notes[i], loop);
        }

        var samples = new short[frames];
        for (var i = 0; i < frames; i++)
        {
            samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * master * 32767f), -32767f, 32767f);
        }

        return samples;
    }

    /// <summary>Renders up to the end of the last note's release, not looping.</summary>
    public AudioClip Render(IReadOnlyList<Note> notes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(notes);
        var end = 0f;
        for (var i = 0; i < notes.Count; i++)
        {
            Check(notes, i);
            var n = notes[i];
            end = MathF.Max(end, n.StartBeat + n.LengthBeats + (instruments[n.Instrument].Envelope.Release / SecondsPerBeat));
        }

        if (end <= 0f)
        {
            throw new ArgumentException("There are no notes to render.", nameof(notes));
        }

        return Render(notes, end, false, name);
    }

    /// <summary>Loudness of a note <paramref name="age"/> seconds after it began, held for <paramref name="held"/> seconds.</summary>
    public static float EnvelopeLevel(in Envelope e, float age, float held)
    {
        if (age < 0f)
        {
            return 0f;
        }

        if (age < held)
        {
            return HeldLevel(e, age);
        }

        if (e.Release <= 0f)
        {
            return 0f;
        }

        var fade = 1f - ((age - held) / e.Release);
        return fade <= 0f ? 0f : HeldLevel(e, held) * fade;
    }

    /// <summary>One cycle of a waveform at phase 0 … 1, from −1 to 1.</summary>
    public static float Wave(Waveform waveform, double phase)
    {
        var p = phase - Math.Floor(phase);
        return waveform switch
        {
            Waveform.Sine => (float)Math.Sin(2.0 * Math.PI * p),
            Waveform.Triangle => (float)(p < 0.25 ? 4.0 * p : p < 0.75 ? 2.0 - (4.0 * p) : (4.0 * p) - 4.0),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.SoftPulse => (float)(Math.Tanh(4.0 * Math.Sin(2.0 * Math.PI * p)) / Math.Tanh(4.0)),
            Waveform.Noise => NoiseLevel((long)Math.Floor(phase)),
            _ => 0f,
        };
    }

    /// <summary>A fixed pseudo-random level in [−1, 1] for each whole cycle (a 64-bit mix of its number).</summary>
    private static float NoiseLevel(long cycle)
    {
        var z = unchecked((ulong)cycle + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return (float)((z >> 11) * (2.0 / (1UL << 53))) - 1f;
    }

    private static float HeldLevel(in Envelope e, float age)
    {
        if (age < e.Attack)
        {
            return age / e.Attack;
        }

        age -= e.Attack;
        if (age < e.Decay)
        {
            return 1f - ((1f - e.Sustain) * (age / e.Decay));
        }

        return e.Sustain;
    }

    private void Check(IReadOnlyList<Note> notes, int index)
    {
        var n = notes[index];
        if (!float.IsFinite(n.Frequency) || n.Frequency <= 0f)
        {
            throw new ArgumentException($"Note {index} has a pitch that is not a positive frequency.", nameof(notes));
        }

        if (!float.IsFinite(n.StartBeat) || n.StartBeat < 0f || !float.IsFinite(n.LengthBeats) || n.LengthBeats <= 0f)
        {
            throw new ArgumentException($"Note {index} must start at beat 0 or later and last a positive number of beats.", nameof(notes));
        }

        if (n.Instrument < 0 || n.Instrument >= instruments.Length)
        {
            throw new ArgumentException($"Note {index} names instrument {n.Instrument}, but there are {instruments.Length}.", nameof(notes));
        }

        if (!(n.Velocity >= 0f && n.Velocity <= 1f))
        {
            throw new ArgumentException($"Note {index} has a velocity outside 0 … 1.", nameof(notes));
        }

        if (!(n.Glide >= -48f && n.Glide <= 48f))
        {
            throw new ArgumentException($"Note {index} glides outside four octaves either way.", nameof(notes));
        }
    }

    private void AddNote(float[] mix, in Note n, bool loop)
    {
        var instrument = instruments[n.Instrument];
        var e = instrument.Envelope;
        var held = n.LengthBeats * SecondsPerBeat;
        var start = FramesFor(n.StartBeat);
        var duration = (int)Math.Ceiling((held + e.Release) * SampleRate);
        var gain = instrument.Volume * n.Velocity;
        var frames = mix.Length;
        var heldFrames = held * SampleRate;
        var phase = 0.0;
        for (var i = 0; i < duration; i++)
        {
            var at = start + i;
            if (at >= frames)
            {
                if (!loop)
                {
                    break;
                }

                at %= frames;
            }

            var age = i / (float)SampleRate;
            var level = EnvelopeLevel(e, age, held);
            if (n.Glide != 0f)
            {
                // The phase is the running sum of the sliding pitch.
                var slid = n.Glide * Math.Min(1.0, i / heldFrames);
                phase += n.Frequency * Math.Pow(2.0, slid / 12.0) / SampleRate;
            }
            else
            {
                phase = n.Frequency * (double)i / SampleRate;
            }

            if (level > 0f)
            {
                mix[at] += gain * level * Wave(instrument.Waveform, phase);
            }
        }
    }
}
