using Spinshield.Data;
using Spinshield.Engine.Rendering;

namespace Spinshield.Flow;

/// <summary>
/// desktop.json: the texts of the pause overlay and the settings screen, the frame-time readout,
/// the focus ring, and the gentler looks of reduce flashes.
/// </summary>
[ContentFile("desktop.json")]
public sealed record DesktopContent : ContentFile<DesktopContent>
{
    public required PauseTexts pause;
    public required SettingsTexts settings;
    public required ReadoutValues readout;
    public required FocusRingValues focusRing;
    public required GentleLooks reducedFlashes;

    public sealed record PauseTexts
    {
        [Text] public required string title, hint, resume, settings, menu;

        /// <summary>The on-screen control that pauses a running match, level or board.</summary>
        [Text] public required string button;

        /// <summary>The music's loudness while paused, as a part of its volume.</summary>
        [Between(0, 1)] public required float musicVolumeFactor;
    }

    public sealed record SettingsTexts
    {
        [Text] public required string title, back, gear, musicVolume, effectsVolume, colourSymbols, reduceFlashes, screenShake, fullscreen, showFrameTime, onlineServices, quieter, louder, on, off, keysHint;

        /// <summary>Shown when a change cannot be written to settings.json; {0} is the reason.</summary>
        [Text] public required string notSaved;

        /// <summary>How much a press of Quieter or Louder changes a volume.</summary>
        [Between(0.01, 1)] public required float volumeStep;
    }

    public sealed record ReadoutValues
    {
        [Above(0)] public required float fontSize, refreshInterval;
    }

    public sealed record FocusRingValues
    {
        [Above(0)] public required float thickness;
        [NotNegative] public required float margin;
    }

    /// <summary>How bright the effects may be with reduce flashes on.</summary>
    public sealed record GentleLooks
    {
        [Between(0, 1)] public required float shockwaveOpacity, popOpacity;

        /// <summary>The charge meter's bar is never drawn brighter than this (the gradient ends in white).</summary>
        public required Color meterBrightest;
    }
}
