using System.Diagnostics.CodeAnalysis;

namespace Spinshield.Engine.Audio;

/// <summary>
/// Where sound goes: supplied by the host (a device, or silence). Every member must be safe to call
/// when no device exists; an output without one simply makes no sound.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when sound really reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>A voice that plays one clip; never null, even without a device.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Feeds the playing voices; the host calls it once a frame on the main thread.</summary>
    void Update();
}

/// <summary>One clip being played by an output.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts the clip from its beginning, restarting it if it is playing.</summary>
    void Play();

    [SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "The engine is C# only; Stop is the plain word.")]
    void Stop();

    /// <summary>0 (silent, still playing) to 1 (full).</summary>
    float Volume { get; set; }
}
