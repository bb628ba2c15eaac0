using Spinshield.Engine.Rendering;

namespace Spinshield.Presentation;

/// <summary>
/// What helps a player follow the play, for the playfield builders to fit: the sound effects, the
/// colour symbols, and the gentle looks of reduce flashes, all following this computer's settings.
/// </summary>
public sealed record PlayerAids(SettingsController? Settings, GameSounds? Sounds, SymbolKit? Symbols, float GentleShockwaveOpacity = 1f, float GentlePopOpacity = 1f, Color? GentleMeterBrightest = null)
{
    /// <summary>No sounds, no symbols, effects as bright as authored: a playfield on its own in a test.</summary>
    public static readonly PlayerAids None = new(null, null, null);
}
