using Raylib_cs;

namespace Spinshield.Engine.Audio;

/// <summary>
/// Sound through Raylib's audio device. Opening it never throws: with no device (or no native
/// library) it stays silent and says so once in the log. Each voice is a Raylib audio stream that
/// <see cref="Update"/> refills from its clip, looping when the clip loops, so the host must call
/// Update once a frame. Main thread only. A clip whose samples are still being synthesised starts
/// sounding once they are ready (a moment of silence at start-up, never a wait).
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames in each of a stream's two buffers: about 0.09 s at 44.1 kHz, enough to ride out a slow frame.</summary>
    public const int FramesPerBuffer = 4096;

    private readonly List<Voice> voices = new();
    private bool disposed;

    public RaylibAudioOutput(EngineLog? log = null)
    {
        try
        {
            Raylib.InitAudioDevice();
            IsAudible = Raylib.IsAudioDeviceReady();
            if (!IsAudible)
            {
                log?.Write("No audio device: the music stays silent");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            // A machine without the native library still runs the game, silently.
            IsAudible = false;
            log?.Write("Audio unavailable (" + e.GetType().Name + "): the music stays silent");
        }
    }

    public bool IsAudible { get; private set; }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!IsAudible)
        {
            return new SilentAudioOutput.SilentVoice();
        }

        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, clip.Format == SampleFormat.Pcm16 ? 16u : 32u, (uint)clip.Channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            return new SilentAudioOutput.SilentVoice();
        }

        clip.PrepareInBackground();
        var voice = new Voice(this, clip, stream);
        voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        for (var i = 0; i < voices.Count; i++)
        {
            voices[i].Feed();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            voices[i].Dispose();
        }

        if (IsAudible)
        {
            Raylib.CloseAudioDevice();
            IsAudible = false;
        }
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RaylibAudioOutput owner;
        private readonly AudioClip clip;
        private readonly short[]? pcm16;
        private readonly float[]? floats;
        private readonly AudioStream stream;
        private int cursor;
        private bool playing;
        private bool waitingForSamples;
        private bool unloaded;
        private float volume = 1f;

        public Voice(RaylibAudioOutput owner, AudioClip clip, AudioStream stream)
        {
            this.owner = owner;
            this.clip = clip;
            this.stream = stream;
            if (clip.Format == SampleFormat.Pcm16)
            {
                pcm16 = new short[FramesPerBuffer * clip.Channels];
            }
            else
            {
                floats = new float[FramesPerBuffer * clip.Channels];
            }
        }

        public float Volume
        {
            get => volume;
            set
            {
                volume = Math.Clamp(value, 0f, 1f);
                if (!unloaded)
                {
                    Raylib.SetAudioStreamVolume(stream, volume);
                }
            }
        }

        public void Play()
        {
            if (unloaded)
            {
                return;
            }

            if (!clip.IsReady)
            {
                // Feed starts it when the samples are there.
                waitingForSamples = true;
                clip.PrepareInBackground();
                return;
            }

            waitingForSamples = false;

            // Stopping marks both buffers as used up, so they are refilled from the start.
            Raylib.StopAudioStream(stream);
            cursor = 0;
            playing = true;
            Feed();
            Raylib.PlayAudioStream(stream);
        }

        public void Stop()
        {
            playing = false;
            waitingForSamples = false;
            if (!unloaded)
            {
                Raylib.StopAudioStream(stream);
            }
        }

        public void Dispose()
        {
            if (unloaded)
            {
                return;
            }

            playing = false;
            unloaded = true;
            Raylib.UnloadAudioStream(stream);
            owner.voices.Remove(this);
        }

        internal unsafe void Feed()
        {
            if (waitingForSamples && clip.IsReady)
            {
                Play();
                return;
            }

            // At most both buffers per call; each refill replaces one the device has finished.
            for (var n = 0; playing && n < 2 && Raylib.IsAudioStreamProcessed(stream); n++)
            {
                if (pcm16 != null)
                {
                    cursor = Fill(clip.Pcm16Samples, pcm16, cursor, clip.Loop);
                    fixed (short* p = pcm16)
                    {
                        Raylib.UpdateAudioStream(stream, p, FramesPerBuffer);
                    }
                }
                else
                {
                    cursor = Fill(clip.FloatSamples, floats!, cursor, clip.Loop);
                    fixed (float* p = floats)
                    {
                        Raylib.UpdateAudioStream(stream, p, FramesPerBuffer);
                    }
                }
            }
        }

        // Copies the next buffer of frames from the clip, wrapping when it loops and padding with
        // silence after the end when it does not. Returns the new read position in samples.
        private static int Fill<T>(ReadOnlySpan<T> source, Span<T> buffer, int cursor, bool loop)
            where T : unmanaged
        {
            var written = 0;
            while (written < buffer.Length)
            {
                if (cursor >= source.Length)
                {
                    if (!loop || source.Length == 0)
                    {
                        buffer[written..].Clear();
                        return cursor;
                    }

                    cursor = 0;
                }

                // Both lengths are whole frames, so a copy never splits one.
                var count = Math.Min(buffer.Length - written, source.Length - cursor);
                source.Slice(cursor, count).CopyTo(buffer[written..]);
                written += count;
                cursor += count;
            }

            return cursor;
        }
    }
}
