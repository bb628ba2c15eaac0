namespace Spinshield.Platform.GameServices.Online;

// The bodies the game and the online services server exchange, as JSON with camelCase names.
// Saved bytes and replays travel as base64 text. Times are milliseconds since 1970 (UTC).

/// <summary>Asks for a new account; the display name is optional.</summary>
public sealed record CreateAccountRequest(string? DisplayName);

/// <summary>A new account: its identifier and the secret that alone proves it (the server keeps only a hash).</summary>
public sealed record CreateAccountResponse(string AccountId, string Secret);

/// <summary>Signs in; a display name given replaces the stored one.</summary>
public sealed record SignInRequest(string? DisplayName);

public sealed record SignInResponse(string AccountId, string? DisplayName);

/// <summary>A saved game as the server holds it: version 0 and no bytes when it was never written.</summary>
public sealed record SavedGameResponse(string Name, int Version, long SavedAtMs, string Data);

/// <summary>
/// A commit: the bytes, when they were saved on the player's computer, the version the computer
/// last had from the server, and an identifier of this commit so a retry is not taken twice.
/// <see cref="NewPlayer"/>: the bytes are the new player's record a computer wrote when it held no
/// saved game and had read none from the server, unchanged since; such a copy never replaces a
/// saved game the server holds with content, however late it was saved.
/// </summary>
public sealed record CommitRequest(int BaseVersion, long SavedAtMs, string Data, string CommitId, bool NewPlayer = false);

/// <summary>
/// What became of a commit. "committed": it is the current version. "kept-newer": the server's
/// version stays current (another computer had saved later, or this copy was only a new player's
/// record) and this one is kept in the history as <see cref="Version"/>. <see cref="Current"/> is the current saved game either way.
/// </summary>
public sealed record CommitResponse(string Outcome, int Version, SavedGameResponse Current);

public sealed record SavedGameVersion(int Version, long SavedAtMs, int Length, string Outcome, bool Current);

public sealed record HistoryResponse(string Name, IReadOnlyList<SavedGameVersion> Versions);

/// <summary>A score with the replay of its run (base64), which the server plays again before taking it.</summary>
public sealed record ScoreRequest(long Score, string? Replay);

public sealed record ScoreResponse(bool Checked, long Best, long Rank);

public sealed record LeaderboardRow(long Rank, string DisplayName, long Score, bool Checked, bool You);

public sealed record LeaderboardResponse(string Board, long Players, long? YourRank, IReadOnlyList<LeaderboardRow> Rows);

public sealed record AchievementStepsRequest(long Steps);

public sealed record AchievementRow(string Id, long Steps, bool Unlocked, long? UnlockedAtMs);

public sealed record EventIncrementRequest(long Steps);

public sealed record EventRow(string Id, long Count);

/// <summary>Every refusal: one line saying what was wrong.</summary>
public sealed record ErrorResponse(string Error);

/// <summary>The outcomes of a commit.</summary>
public static class CommitOutcomes
{
    public const string Committed = "committed";
    public const string KeptNewer = "kept-newer";

    /// <summary>In the history: a version that lost to one saved later on another computer.</summary>
    public const string LostToNewer = "lost-to-newer";

    /// <summary>In the history: a new player's record from a computer that had nothing yet, which lost to the saved game the server held.</summary>
    public const string LostToPlayed = "lost-to-played";
}
