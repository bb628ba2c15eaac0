/*
 * Checks ToneSynth by rendering short note lists and measuring the 16-bit samples, and by calling
 * its envelope and waveform functions directly. Pitch is measured by counting upward zero
 * crossings and loudness by the largest absolute sample. Beat positions turn into sample indexes
 * through the fixed tempo and rate, so changing either, or the shared envelope, shifts the
 * expected numbers throughout.
 */
using Spinshield.Engine.Audio;

namespace Spinshield.Engine.Tests.Audio;

public class ToneSynthTests
{
    private const int Rate = 8000;

    /// <summary>
    /// The envelope has 0.01 s of attack, 0.05 s of decay down to 0.8 and 0.1 s of release. The
    /// release gives the 800-sample tails expected below.
    /// </summary>
    private static readonly Instrument Organ = new(Waveform.Sine, new Envelope(0.01f, 0.05f, 0.8f, 0.1f), 0.9f);

    // 120 beats a minute: half a second a beat, 4000 samples at this rate.
    private static ToneSynth Synth() => new(120f, new[] { Organ, Organ with { Waveform = Waveform.Square } }, Rate);

    [Fact]
    public void Renders_the_given_number_of_beats_and_sounds_only_where_notes_are()
    {
        // The note starts at beat 1 and lasts one beat, so it is held over samples 4000 to 8000.
        var clip = Synth().Render(new[] { Note.Midi(69, 1f, 1f) }, 4f, loop: false);

        Assert.Equal(4 * 4000, clip.FrameCount);
        Assert.Equal(2f, clip.Length);
        Assert.Equal(SampleFormat.Pcm16, clip.Format);
        Assert.False(clip.Loop);
        var s = clip.Pcm16Samples;
        Assert.All(s[..4000].ToArray(), v => Assert.Equal(0, v));
        Assert.True(MaxAbs(s[4000..8000]) > 20000);
        Assert.All(s[(8000 + 800)..].ToArray(), v => Assert.Equal(0, v)); // after the 0.1 s release
    }

    [Fact]
    public void A_sine_note_has_the_pitch_asked_for()
    {
        var clip = Synth().Render(new[] { new Note(440f, 0f, 2f) }, 2f, loop: false);
        var s = clip.Pcm16Samples[..8000];
        // Each cycle crosses zero upwards once, so one second of samples gives about 440 rises.
        // The range allows for the first cycle, which has no earlier negative sample to rise from,
        // and for rounding.
        var rises = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                rises++;
            }
        }

        Assert.InRange(rises, 438, 441);
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        // The notes overlap and each render uses a new synth, so mixing must give the same samples
        // without relying on earlier calls.
        var notes = new[] { Note.Midi(60, 0f, 1.5f), Note.Midi(64, 0.5f, 1f, 1, 0.7f), Note.Midi(67, 1f, 2f) };
        var a = Synth().Render(notes, 4f).Pcm16Samples.ToArray();
        var b = Synth().Render(notes, 4f).Pcm16Samples.ToArray();
        Assert.Equal(a, b);
    }

    [Fact]
    public void A_looping_render_wraps_the_last_release_to_the_start()
    {
        // The note ends at beat 4, exactly where the clip does, so its whole 800-sample release
        // lies past the end. Looping adds that tail to the start; without looping it is dropped.
        var notes = new[] { new Note(220f, 3.5f, 0.5f) };
        var looped = Synth().Render(notes, 4f, loop: true);
        var cut = Synth().Render(notes, 4f, loop: false);
        Assert.True(looped.Loop);
        Assert.True(MaxAbs(looped.Pcm16Samples[..400]) > 0);
        Assert.Equal(0, MaxAbs(cut.Pcm16Samples[..400]));
    }

    [Fact]
    public void Without_a_length_the_clip_ends_with_the_last_release()
    {
        var clip = Synth().Render(new[] { new Note(220f, 0f, 1f), new Note(330f, 2f, 1f) });
        // The last note ends at beat 3, which is 12000 samples, and its 0.1 s release adds 800.
        Assert.Equal((3 * 4000) + 800, clip.FrameCount);
        Assert.False(clip.Loop);
    }

    /// <summary>
    /// Ages are seconds since the note began, with the note held for 0.5 s. The last two cases are
    /// the end of the release and a time before the note, both at level 0.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0.5f)]     // half way up the attack
    [InlineData(0.01f, 1f)]        // top of the attack
    [InlineData(0.035f, 0.9f)]     // half way down the decay
    [InlineData(0.3f, 0.8f)]       // sustained
    [InlineData(0.55f, 0.4f)]      // half way through the release after 0.5 s held
    [InlineData(0.6f, 0f)]
    [InlineData(-1f, 0f)]
    public void Envelope_levels(float age, float expected) =>
        Assert.Equal(expected, ToneSynth.EnvelopeLevel(Organ.Envelope, age, 0.5f), 4);

    /// <summary>
    /// Released at 0.005 s, the note has only reached 0.5. At 0.055 s half of the 0.1 s release has
    /// passed, so 0.5 has halved to 0.25; fading from the sustain level would give 0.4.
    /// </summary>
    [Fact]
    public void A_note_released_during_its_attack_fades_from_where_it_was() =>
        Assert.Equal(0.25f, ToneSynth.EnvelopeLevel(Organ.Envelope, 0.055f, 0.005f), 4);

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.SoftPulse)]
    public void Waveforms_swing_the_full_range_and_no_further(Waveform w)
    {
        var min = 0f;
        var max = 0f;
        for (var i = 0; i < 1000; i++)
        {
            // The phase is counted in cycles, so the loop samples 1000 points of one cycle,
            // starting at a whole number other than zero.
            var v = ToneSynth.Wave(w, (i / 1000.0) + 3.0);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }

        Assert.InRange(max, 0.99f, 1f);
        Assert.InRange(min, -1f, -0.99f);
    }

    [Fact]
    public void Noise_holds_a_fixed_level_a_cycle_and_spreads_over_the_whole_range()
    {
        // Both phases lie in cycle 12, so they must give the same level.
        Assert.Equal(ToneSynth.Wave(Waveform.Noise, 12.1), ToneSynth.Wave(Waveform.Noise, 12.9));
        var sum = 0.0;
        var min = 0f;
        var max = 0f;
        for (var cycle = 0; cycle < 4000; cycle++)
        {
            var v = ToneSynth.Wave(Waveform.Noise, cycle + 0.5);
            sum += v;
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }

        // Evenly spread values from -1 to 1 have a deviation of about 0.58, so the mean of 4000
        // strays by about 0.009; the limit of 0.05 leaves ample room.
        Assert.InRange(sum / 4000, -0.05, 0.05);
        Assert.InRange(min, -1f, -0.95f);
        Assert.InRange(max, 0.95f, 1f);
    }

    [Fact]
    public void A_glide_of_an_octave_doubles_the_pitch_by_the_end_of_the_note()
    {
        // 120 beats a minute: a 2-beat note lasts one second, sliding 220 Hz up to 440 Hz.
        var clip = Synth().Render(new[] { new Note(220f, 0f, 2f, Glide: 12f) }, 3f, loop: false);
        var s = clip.Pcm16Samples;
        Assert.InRange(Rises(s[400..800]), 10, 12); // about 226 Hz over 0.05 s
        // These samples follow the note's end at 1 s but lie within its release, so there is still
        // sound to measure: 440 Hz for 0.05 s is 22 cycles.
        Assert.InRange(Rises(s[8000..8400]), 21, 23); // 440 Hz held on after the slide
    }

    /// <summary>
    /// Counts upward zero crossings, one a cycle. A cycle cut by either end of the span can be
    /// missed, so callers allow a range.
    /// </summary>
    private static int Rises(ReadOnlySpan<short> s)
    {
        var rises = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                rises++;
            }
        }

        return rises;
    }

    /// <summary>
    /// Twelve steps double the frequency. Number 60 is nine below 69, so it gives 440 * 2^(-9/12),
    /// about 261.63 Hz.
    /// </summary>
    [Theory]
    [InlineData(69f, 440f)]
    [InlineData(81f, 880f)]
    [InlineData(60f, 261.6256f)]
    public void Midi_numbers_map_to_hertz(float midi, float hz) =>
        Assert.Equal(hz, Note.MidiToHz(midi), 2);

    [Fact]
    public void Bad_notes_are_refused_with_their_index()
    {
        var synth = Synth();
        var e = Assert.Throws<ArgumentException>(() => synth.Render(new[] { new Note(440f, 0f, 1f), new Note(440f, 0f, 1f, Instrument: 5) }, 4f));
        // The index counts from zero, so the second note is reported as Note 1.
        Assert.Contains("Note 1", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => synth.Render(new[] { new Note(440f, 0f, 0f) }, 4f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ToneSynth(0f, new[] { Organ }));
        Assert.Throws<ArgumentException>(() => new ToneSynth(100f, new[] { Organ with { Envelope = new Envelope(0f, 0f, 2f, 0f) } }));
    }

    private static int MaxAbs(ReadOnlySpan<short> s)
    {
        var m = 0;
        foreach (var v in s)
        {
            // Widening to int comes first because Math.Abs on a short throws for -32768.
            m = Math.Max(m, Math.Abs((int)v));
        }

        return m;
    }
}
