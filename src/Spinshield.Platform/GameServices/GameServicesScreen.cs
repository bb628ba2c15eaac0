namespace Spinshield.Platform.GameServices;

/// <summary>The client's own screens that the game can ask for.</summary>
public enum GameServicesScreen
{
    Leaderboards,
    Achievements,
}
