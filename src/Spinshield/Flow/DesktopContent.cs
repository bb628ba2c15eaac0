using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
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
    public required ControlsTexts controls;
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

    /// <summary>The Controls page: its texts (formats take an action's name and a control's), the actions' names, the stick's dead zone.</summary>
    public sealed record ControlsTexts
    {
        [Text] public required string row, title, back, reset, hint, press, bound, clash, cancelled, resetDone;
        public required ActionNames actions;

        [Between(0.05, 0.95)] public required float stickDeadZone;
    }

    /// <summary>Each action's name as the Controls page and the tutorial show it.</summary>
    public sealed record ActionNames
    {
        [Text] public required string turnLeft, turnRight, fire, pause, confirm, back, focusNext, focusPrevious, frameTime, fullscreen;

        public string Of(Engine.InputAction action) => action switch
        {
            Engine.InputAction.TurnLeft => turnLeft,
            Engine.InputAction.TurnRight => turnRight,
            Engine.InputAction.Fire => fire,
            Engine.InputAction.Pause => pause,
            Engine.InputAction.Confirm => confirm,
            Engine.InputAction.Back => back,
            Engine.InputAction.FocusNext => focusNext,
            Engine.InputAction.FocusPrevious => focusPrevious,
            Engine.InputAction.FrameTime => frameTime,
            _ => fullscreen,
        };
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

/// <summary>The reading of desktop.json, generated at build time; it puts <see cref="DesktopContent"/> among the game's content.</summary>
[JsonSerializable(typeof(DesktopContent))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class DesktopContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<DesktopContent>(static () => new DesktopContentJson());
}
