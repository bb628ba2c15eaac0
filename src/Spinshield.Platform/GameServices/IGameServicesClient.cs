namespace Spinshield.Platform.GameServices;

/// <summary>
/// The phone platform's game-services client, as the game's services bridge uses it. Every call
/// returns at once; a completion handler is called later, on the main thread, at the start of a
/// later frame step, never inside the call that asked for it.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>Sets the client up. Calling it again starts over: signed out and not active.</summary>
    void Initialize(GameServicesConfiguration configuration);

    /// <summary>Makes this client the active game service, so scores, achievement progress and the two screens reach it.</summary>
    void Activate();

    /// <summary>Signs the player in; <paramref name="onCompleted"/> is called once with the outcome.</summary>
    void SignIn(SignInInteractivity interactivity, Action<SignInStatus> onCompleted);

    /// <summary>
    /// Opens the saved game of this name, creating it empty when it does not exist yet. On success the
    /// handler gets a handle; on failure it gets null.
    /// </summary>
    void OpenSavedGame(
        string name,
        SavedGameDataSource source,
        SavedGameConflictPolicy conflictPolicy,
        Action<RequestStatus, SavedGameHandle?> onOpened);

    /// <summary>Reads the stored bytes of an opened saved game; zero bytes when it was never written.</summary>
    void ReadSavedGameData(SavedGameHandle? game, Action<RequestStatus, byte[]> onRead);

    /// <summary>
    /// Replaces the stored bytes of an opened saved game with <paramref name="data"/> as a whole (the
    /// bytes are copied at the call). On success the handler gets the updated handle.
    /// </summary>
    void CommitSavedGameUpdate(
        SavedGameHandle? game,
        SavedGameMetadataChange change,
        byte[] data,
        Action<RequestStatus, SavedGameHandle?> onWritten);

    /// <summary>Adds <paramref name="steps"/> to an event's count. No completion.</summary>
    void IncrementEvent(string eventId, uint steps);

    /// <summary>Adds steps to an incremental achievement. No completion.</summary>
    void IncrementAchievement(string achievementId, int steps);

    /// <summary>Reports progress in percent; 100 unlocks the achievement. No completion.</summary>
    void ReportAchievementProgress(string achievementId, double progress);

    /// <summary>Posts a score to a leaderboard. No completion.</summary>
    void ReportLeaderboardScore(long score, string leaderboardId);

    /// <summary>Shows the client's screen of all the game's leaderboards.</summary>
    void ShowLeaderboards();

    /// <summary>Shows the client's achievements screen.</summary>
    void ShowAchievements();
}
