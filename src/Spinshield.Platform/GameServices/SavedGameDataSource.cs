namespace Spinshield.Platform.GameServices;

/// <summary>Where an open may take a saved game from.</summary>
public enum SavedGameDataSource
{
    CacheOrNetwork,
    NetworkOnly,
}
