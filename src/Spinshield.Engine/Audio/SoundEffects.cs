namespace Spinshield.Engine.Audio;

/// <summary>
/// Short sounds played on cue (a catch, a press), each known by the index it was added at. A sound has a few
/// voices taken in turn, so quick repeats overlap instead of cutting each other off. Voices come
/// from the output at the first play (<see cref="AudioOutput.Current"/> unless one is given), so a
/// device opened after the game was built is heard. Without a device nothing is heard and nothing
/// fails; the plays are still counted.
/// </summary>
public sealed class SoundEffects : IDisposable
{
    private readonly List<Sound> sounds = new();
    private float volume = 1f;

    /// <summary>The output to play through; <see cref="AudioOutput.Current"/> when null.</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>Loudness of every sound, 0 (silent) to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public int Count => sounds.Count;

    /// <summary>Adds a sound and returns its index.</summary>
    /// <param name="voices">How many plays of it may sound at once (1 to 8).</param>
    public int Add(AudioClip clip, int voices = 2)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentOutOfRangeException.ThrowIfLessThan(voices, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(voices, 8);
        sounds.Add(new Sound(clip, voices));
        return sounds.Count - 1;
    }

    public AudioClip Clip(int index) => sounds[index].Clip;

    /// <summary>Times the sound has been played.</summary>
    public int Plays(int index) => sounds[index].Plays;

    /// <summary>Plays a sound from its start on its next voice, at <see cref="Volume"/> times the given loudness.</summary>
    public void Play(int index, float loudness = 1f)
    {
        if (index < 0 || index >= sounds.Count)
        {
            return;
        }

        var sound = sounds[index];
        sound.Plays++;
        var level = volume * Math.Clamp(loudness, 0f, 1f);
        if (level <= 0f)
        {
            return;
        }

        var output = Output ?? AudioOutput.Current;
        if (sound.Output != output)
        {
            // A device came (or went) since the last play: new voices on it.
            sound.Release();
            sound.Output = output;
        }

        var voice = sound.Voices[sound.Next] ??= output.CreateVoice(sound.Clip);
        sound.Next = (sound.Next + 1) % sound.Voices.Length;
        voice.Volume = level;
        voice.Play();
    }

    public void Dispose()
    {
        for (var i = 0; i < sounds.Count; i++)
        {
            sounds[i].Release();
        }
    }

    private sealed class Sound(AudioClip clip, int voices)
    {
        public AudioClip Clip { get; } = clip;

        public IAudioVoice?[] Voices { get; } = new IAudioVoice?[voices];

        public IAudioOutput? Output { get; set; }

        public int Next { get; set; }

        public int Plays { get; set; }

        public void Release()
        {
            for (var i = 0; i < Voices.Length; i++)
            {
                Voices[i]?.Dispose();
                Voices[i] = null;
            }

            Next = 0;
        }
    }
}
