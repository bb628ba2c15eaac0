/*
 * Passes calls on to an inner services client with their arguments unchanged, so results still
 * come back through the caller's own callbacks. The event, achievement and leaderboard calls are
 * first written to one list as short texts, and committed bytes go to a second list. Tests compare
 * these lists by order and count, and may clear them midway to look at a single step.
 */
using Spinshield.Platform.GameServices;

namespace Spinshield.Tests.Harness;

/// <summary>
/// The game's real services client, with every scoring call and every committed save noted in
/// order on the way through.
/// </summary>
internal sealed class RecordingServicesClient : IGameServicesClient
{
    private readonly IGameServicesClient inner;

    public RecordingServicesClient(IGameServicesClient inner) => this.inner = inner;

    /// <summary>"unlock ID", "progress ID P", "increment ID N", "score BOARD N", "event ID N".</summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Holds the arrays as they were handed in, not copies, so a later change to a buffer would
    /// show here too.
    /// </summary>
    public List<byte[]> Commits { get; } = new();

    public void Initialize(GameServicesConfiguration configuration) => inner.Initialize(configuration);

    public void Activate() => inner.Activate();

    public void SignIn(SignInInteractivity interactivity, Action<SignInStatus> onCompleted) => inner.SignIn(interactivity, onCompleted);

    public void OpenSavedGame(string name, SavedGameDataSource source, SavedGameConflictPolicy conflictPolicy, Action<RequestStatus, SavedGameHandle?> onOpened) =>
        inner.OpenSavedGame(name, source, conflictPolicy, onOpened);

    public void ReadSavedGameData(SavedGameHandle? game, Action<RequestStatus, byte[]> onRead) => inner.ReadSavedGameData(game, onRead);

    public void CommitSavedGameUpdate(SavedGameHandle? game, SavedGameMetadataChange change, byte[] data, Action<RequestStatus, SavedGameHandle?> onWritten)
    {
        // Noted before it is forwarded, so a commit counts as made even when the inner client
        // reports a failure.
        Commits.Add(data);
        inner.CommitSavedGameUpdate(game, change, data, onWritten);
    }

    public void IncrementEvent(string eventId, uint steps)
    {
        Calls.Add($"event {eventId} {steps}");
        inner.IncrementEvent(eventId, steps);
    }

    public void IncrementAchievement(string achievementId, int steps)
    {
        Calls.Add($"increment {achievementId} {steps}");
        inner.IncrementAchievement(achievementId, steps);
    }

    public void ReportAchievementProgress(string achievementId, double progress)
    {
        // Progress of 100 or more reads as an unlock: 100 gives "unlock ID", 50 gives "progress ID
        // 50".
        Calls.Add(progress >= 100.0 ? $"unlock {achievementId}" : $"progress {achievementId} {progress}");
        inner.ReportAchievementProgress(achievementId, progress);
    }

    public void ReportLeaderboardScore(long score, string leaderboardId)
    {
        Calls.Add($"score {leaderboardId} {score}");
        inner.ReportLeaderboardScore(score, leaderboardId);
    }

    public void ShowLeaderboards() => inner.ShowLeaderboards();

    public void ShowAchievements() => inner.ShowAchievements();
}
