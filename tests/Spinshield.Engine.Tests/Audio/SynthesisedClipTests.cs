/*
 * Checks clips from ToneSynth whose samples are made on first reading or ahead of time in the
 * background. Render builds the same two-note tune at each call, so two separate clips can be
 * compared sample by sample. The last test runs a scene with such a clip to show that playback
 * time does not depend on the samples.
 */
using Spinshield.Engine.Audio;

namespace Spinshield.Engine.Tests.Audio;

/// <summary>Music made in the background: its length is known at once and the game clock never waits for it.</summary>
public sealed class SynthesisedClipTests
{
    private static readonly Instrument Organ = new(Waveform.Sine, new Envelope(0.01f, 0.05f, 0.8f, 0.1f), 0.9f);

    private static AudioClip Render() => new ToneSynth(120f, new[] { Organ }, 8000).Render(new[] { Note.Midi(69, 0f, 1f), Note.Midi(72, 1f, 1f) }, 4f);

    [Fact]
    public void Knows_its_length_before_the_samples_and_makes_the_same_samples_either_way()
    {
        var later = Render();
        var background = Render();
        Assert.False(later.IsReady);
        // Four beats at 120 a minute last 2 s, which is 16000 frames at 8000 a second.
        Assert.Equal(16000, later.FrameCount);
        Assert.Equal(2f, later.Length);

        background.PrepareInBackground();
        var samples = later.Pcm16Samples.ToArray();
        Assert.True(later.IsReady);
        Assert.Equal(samples, background.Pcm16Samples.ToArray());
        Assert.Equal(samples[100] / 32768f, later.GetSample(100));
    }

    [Fact]
    public void Bad_notes_are_refused_at_once_not_when_the_samples_are_made()
    {
        var synth = new ToneSynth(120f, new[] { Organ }, 8000);
        // The synth has one instrument, so index 3 is out of range; nothing reads samples here, so
        // Render itself must throw.
        Assert.Throws<ArgumentException>(() => synth.Render(new[] { new Note(440f, 0f, 1f, Instrument: 3) }, 4f));
    }

    [Fact]
    public void A_music_source_keeps_time_whether_or_not_the_samples_are_there()
    {
        static (bool Playing, float Time) Play(bool ready)
        {
            var scene = new Scene(1, new EngineLog(echo: false));
            var clip = Render();
            if (ready)
            {
                // Reading the property is what makes the samples; the value itself is not needed.
                _ = clip.Pcm16Samples;
            }

            var music = scene.CreateObject("music").AddComponent(new MusicSource { Clip = clip });
            scene.Step(1f / 60f);
            music.Play();
            // 150 steps of 1/60 s are 2.5 s, past the clip's 2 s, so the comparison also covers
            // its end.
            for (var i = 0; i < 150; i++)
            {
                scene.Step(1f / 60f);
            }

            return (music.IsPlaying, music.PlaybackTime);
        }

        Assert.Equal(Play(ready: true), Play(ready: false));
    }
}
