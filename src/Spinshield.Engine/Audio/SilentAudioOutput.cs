namespace Spinshield.Engine.Audio;

/// <summary>The output used when there is no sound device, or none is wanted (headless runs, tests).</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    public bool IsAudible => false;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new SilentVoice();
    }

    public void Update()
    {
    }

    internal sealed class SilentVoice : IAudioVoice
    {
        public float Volume { get; set; } = 1f;

        public void Play()
        {
        }

        public void Stop()
        {
        }

        public void Dispose()
        {
        }
    }
}
