namespace Spinshield.Engine.Audio;

/// <summary>
/// Plays a music clip. Its state (playing, muted, how far in) is kept here on the game clock, so it
/// is the same with or without a sound device; the output only makes it heard. A muted source keeps
/// playing silently. With no output given it uses <see cref="AudioOutput.Current"/> at its first play.
/// </summary>
public sealed class MusicSource : Component
{
    private IAudioVoice? voice;
    private AudioClip? voiceClip;
    private AudioClip? clip;
    private float volume = 1f;
    private bool reportedNoClip;
    private int playedAtStep = -1;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value)
            {
                return;
            }

            Stop();
            clip = value;
        }
    }

    /// <summary>The output to play through; <see cref="AudioOutput.Current"/> when null.</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>Loudness from 0 to 1 while not muted.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Muted { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip (wrapping when it loops).</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Plays the clip from its beginning, restarting it if it is playing. Muting is kept.</summary>
    public void Play()
    {
        if (clip == null)
        {
            if (!reportedNoClip && SceneObjectOrNull != null)
            {
                reportedNoClip = true;
                Log.Write($"Music source on '{SceneObject.Name}' has no clip to play");
            }

            return;
        }

        var v = VoiceFor(clip);
        PlaybackTime = 0f;
        playedAtStep = SceneObjectOrNull?.Scene.StepIndex ?? -1;
        IsPlaying = true;
        ApplyVolume();
        v.Play();
    }

    public void Stop()
    {
        PlaybackTime = 0f;
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        voice?.Stop();
    }

    /// <summary>Silences the music; it keeps playing and is heard again on <see cref="Unmute"/>.</summary>
    public void Mute()
    {
        Muted = true;
        ApplyVolume();
    }

    public void Unmute()
    {
        Muted = false;
        ApplyVolume();
    }

    /// <summary>Music plays on through a pause (the device does not stop), so its place in the clip does too.</summary>
    public override bool RunsWhilePaused => true;

    protected override void Start()
    {
        // Heard through a device: have a synthesised clip made in the background from the first frame.
        if (clip != null && (Output ?? AudioOutput.Current).IsAudible)
        {
            clip.PrepareInBackground();
        }
    }

    protected override void Update()
    {
        // Like an animation, the music first moves on in the frame after the one that started it.
        if (!IsPlaying || clip == null || Scene.StepIndex == playedAtStep)
        {
            return;
        }

        var t = PlaybackTime + Scene.Clock.UnscaledDeltaTime;
        var length = clip.Length;
        if (t >= length)
        {
            if (clip.Loop && length > 0f)
            {
                t %= length;
            }
            else
            {
                // The output ran out of samples too: nothing more to hear.
                IsPlaying = false;
                PlaybackTime = 0f;
                voice?.Stop();
                return;
            }
        }

        PlaybackTime = t;
    }

    protected override void OnDestroy()
    {
        voice?.Dispose();
        voice = null;
        voiceClip = null;
        IsPlaying = false;
    }

    private IAudioVoice VoiceFor(AudioClip c)
    {
        if (voice != null && voiceClip == c)
        {
            return voice;
        }

        voice?.Dispose();
        voice = (Output ?? AudioOutput.Current).CreateVoice(c);
        voiceClip = c;
        return voice;
    }

    private void ApplyVolume()
    {
        if (voice != null)
        {
            voice.Volume = Muted ? 0f : volume;
        }
    }
}
