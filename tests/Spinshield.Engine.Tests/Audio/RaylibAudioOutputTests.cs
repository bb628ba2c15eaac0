/*
 * Takes the Raylib audio output through opening, playing, stopping and disposal, so the test can
 * pass with or without a sound device; an output that is not audible must have logged a line
 * containing "silent".
 */
using Spinshield.Engine.Audio;

namespace Spinshield.Engine.Tests.Audio;

public class RaylibAudioOutputTests
{
    [Fact]
    public void Opens_plays_and_closes_without_failing_with_or_without_a_device()
    {
        using var log = new EngineLog(echo: false);
        using var output = new RaylibAudioOutput(log);
        if (!output.IsAudible)
        {
            Assert.Contains(log.Lines, l => l.Contains("silent", StringComparison.Ordinal));
        }

        // A tenth of a second of silence: harmless even where a device exists.
        using var voice = output.CreateVoice(new AudioClip(new short[4410], 44100, 1, loop: true));
        voice.Volume = 0f;
        voice.Play();
        output.Update();
        voice.Play();
        output.Update();
        voice.Stop();
    }
}
