namespace Spinshield.Platform.GameServices;

/// <summary>How the client is set up; every option left alone keeps the client's default.</summary>
public sealed class GameServicesConfiguration
{
    /// <summary>Cloud saved games can be opened, read and committed only when this is on.</summary>
    public bool SavedGamesEnabled { get; init; }
}
