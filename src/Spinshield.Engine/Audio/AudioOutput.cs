using System.Diagnostics.CodeAnalysis;

namespace Spinshield.Engine.Audio;

/// <summary>
/// The output music sources use unless one is given to them. Silent until a host installs a device
/// output; setting null goes back to silence. Main thread only, like everything in the scene.
/// </summary>
public static class AudioOutput
{
    private static IAudioOutput current = SilentAudioOutput.Instance;

    [AllowNull]
    public static IAudioOutput Current
    {
        get => current;
        set => current = value ?? SilentAudioOutput.Instance;
    }
}
