using System.Text.Json.Serialization;
using Spinshield.Engine.Hosting;

namespace Spinshield.Presentation;

/// <summary>
/// This computer's preferences, not the player's record: loudness, the colour symbols, gentler
/// effects, the window. Kept in settings.json by <see cref="SettingsStore"/>; the player record
/// and its save text know nothing of them.
/// </summary>
public sealed record GameSettings
{
    public static readonly GameSettings Defaults = new();

    /// <summary>Loudness of the music the main menu's switch lets through, 0 … 1.</summary>
    public float MusicVolume { get; init; } = 0.8f;

    /// <summary>Loudness of the sound effects, 0 … 1.</summary>
    public float EffectsVolume { get; init; } = 0.8f;

    /// <summary>A mark per colour on sides, balls, enemies, shields and cells.</summary>
    public bool ColourSymbols { get; init; } = true;

    /// <summary>Effects keep their timing but never flash brighter than the scene around them.</summary>
    public bool ReduceFlashes { get; init; }

    /// <summary>The picture shakes a little at the big moments of play (an enemy broken, a wave's last enemy).</summary>
    public bool ScreenShake { get; init; } = true;

    public bool Fullscreen { get; init; }

    /// <summary>The corner readout of frames per second and frame times.</summary>
    public bool ShowFrameTime { get; init; }

    /// <summary>Play with the online services server (saves on every computer, shared leaderboards); takes effect at the next start.</summary>
    public bool OnlineServices { get; init; }

    /// <summary>The server's address; the game's own (content/services.json) when null.</summary>
    public string? ServicesAddress { get; init; }

    /// <summary>The last windowed position and size; null until a window has been opened.</summary>
    public SettingsWindow? Window { get; init; }

    /// <summary>
    /// The player's keys and buttons, each action's by name ("turnLeft": ["A", "Pad Left"]); null
    /// while they are the game's own table, and then not written at all.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public Dictionary<string, string[]>? Bindings { get; init; }

    /// <summary>The same settings with every value brought into its range.</summary>
    public GameSettings Checked() => this with
    {
        MusicVolume = Fraction(MusicVolume, Defaults.MusicVolume),
        EffectsVolume = Fraction(EffectsVolume, Defaults.EffectsVolume),
        Window = Window is { } w && w.Width >= 180 && w.Height >= 320 && w.Width <= 16384 && w.Height <= 16384 ? w : null,
    };

    private static float Fraction(float value, float fallback) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback;
}

/// <summary>A window's place on the desktop, in screen pixels.</summary>
public sealed record SettingsWindow(int X, int Y, int Width, int Height)
{
    [JsonIgnore]
    public WindowPlacement Placement => new(X, Y, Width, Height);

    public static SettingsWindow From(WindowPlacement p) => new(p.X, p.Y, p.Width, p.Height);
}
