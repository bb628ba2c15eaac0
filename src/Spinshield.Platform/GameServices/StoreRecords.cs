namespace Spinshield.Platform.GameServices;

/// <summary>A saved game as it is stored now.</summary>
public sealed record SavedGameRecord(string Name, byte[] Data, DateTimeOffset SavedAt, string? Description, TimeSpan? PlayedTime);

/// <summary>One kept version of a saved game: its number (counting up from 1 per name), when, and how long.</summary>
public readonly record struct SavedGameVersionInfo(int Version, DateTimeOffset SavedAt, int Length);

/// <summary>
/// An achievement's state. <see cref="TotalSteps"/> is the step count that unlocks an incremental
/// achievement, 0 for an achievement that is only unlocked or whose steps are not configured.
/// </summary>
public sealed record AchievementState(string Id, long Steps, bool Unlocked, DateTimeOffset? UnlockedAt, int TotalSteps = 0);

/// <summary>One posted leaderboard score.</summary>
public readonly record struct LeaderboardEntry(long Score, DateTimeOffset PostedAt);

/// <summary>A leaderboard with its best score and how many scores were posted to it.</summary>
public readonly record struct LeaderboardSummary(string Board, long Best, int Posts);

/// <summary>An event and its count.</summary>
public readonly record struct EventCount(string Id, long Count);
