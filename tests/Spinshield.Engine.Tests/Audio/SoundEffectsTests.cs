/*
 * Checks how SoundEffects shares plays among voices, scales their volume and copes with a missing
 * or replaced output, with no sound hardware involved. Recorder acts as the output and keeps each
 * Voice it hands out in creation order. A test plays effects and then reads play counts, volumes
 * and disposal from those voices by index.
 */
using Spinshield.Engine.Audio;

namespace Spinshield.Engine.Tests.Audio;

public sealed class SoundEffectsTests
{
    private static AudioClip Blip() => new(new short[800], 8000, name: "blip");

    [Fact]
    public void Quick_repeats_take_the_voices_in_turn_at_the_set_volume()
    {
        var output = new Recorder();
        using var effects = new SoundEffects { Output = output, Volume = 0.5f };
        var blip = effects.Add(Blip(), voices: 2);
        effects.Play(blip);
        effects.Play(blip, 0.5f);
        effects.Play(blip);
        Assert.Equal(2, output.Voices.Count);
        // Three plays over two voices go to voice 0, voice 1 and voice 0 again, hence 2 and 1.
        Assert.Equal(new[] { 2, 1 }, output.Voices.Select(v => v.Plays));
        Assert.Equal(0.5f, output.Voices[0].Volume);
        // The overall volume is multiplied by the play's own: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, output.Voices[1].Volume);
        Assert.Equal(3, effects.Plays(blip));
    }

    [Fact]
    public void Silent_at_volume_0_and_without_a_device_but_counted_and_never_failing()
    {
        var output = new Recorder();
        using var muted = new SoundEffects { Output = output, Volume = 0f };
        var blip = muted.Add(Blip());
        muted.Play(blip);
        // At volume 0 no voice is even created, yet the play is still counted.
        Assert.Empty(output.Voices);
        Assert.Equal(1, muted.Plays(blip));

        using var silent = new SoundEffects();
        var other = silent.Add(Blip());
        silent.Play(other);
        // Ids that no Add returned are ignored without an exception and leave the count of the
        // real sound alone.
        silent.Play(-1);
        silent.Play(99);
        Assert.Equal(1, silent.Plays(other));
    }

    [Fact]
    public void A_device_opened_after_the_first_play_gets_fresh_voices_and_the_old_ones_are_let_go()
    {
        var first = new Recorder();
        var second = new Recorder();
        using var effects = new SoundEffects { Output = first };
        var blip = effects.Add(Blip());
        effects.Play(blip);
        effects.Output = second;
        effects.Play(blip);
        // The first output's voice has to be disposed by the time the play on the second output
        // returns.
        Assert.True(first.Voices[0].Disposed);
        Assert.Equal(1, second.Voices[0].Plays);
    }

    /// <summary>
    /// The two values lie just outside the accepted range of 1 to 8.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_sound_has_one_to_eight_voices(int voices)
    {
        using var effects = new SoundEffects();
        Assert.Throws<ArgumentOutOfRangeException>(() => effects.Add(Blip(), voices));
    }

    private sealed class Recorder : IAudioOutput
    {
        public List<Voice> Voices { get; } = new();

        public bool IsAudible => true;

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            var v = new Voice();
            Voices.Add(v);
            return v;
        }

        public void Update()
        {
        }
    }

    private sealed class Voice : IAudioVoice
    {
        public int Plays { get; private set; }

        public bool Disposed { get; private set; }

        public float Volume { get; set; } = 1f;

        public void Play() => Plays++;

        public void Stop()
        {
        }

        public void Dispose() => Disposed = true;
    }
}
