using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Spinshield.Platform.GameServices;

/// <summary>
/// The tables of the services database and the steps that bring an older file up to date. The
/// schema version lives in <c>PRAGMA user_version</c>; each step runs in one transaction with the
/// version bump, so a file is never left half migrated.
/// </summary>
internal static class ServicesSchema
{
    public const int CurrentVersion = 2;

    private const string Version1 = """
        CREATE TABLE saved_games (
            name TEXT PRIMARY KEY NOT NULL,
            data BLOB NOT NULL,
            saved_at TEXT NOT NULL,
            description TEXT,
            played_time_ms INTEGER
        );
        CREATE TABLE saved_game_versions (
            name TEXT NOT NULL,
            version INTEGER NOT NULL,
            data BLOB NOT NULL,
            saved_at TEXT NOT NULL,
            PRIMARY KEY (name, version)
        );
        CREATE TABLE achievements (
            id TEXT PRIMARY KEY NOT NULL,
            steps INTEGER NOT NULL DEFAULT 0,
            unlocked INTEGER NOT NULL DEFAULT 0,
            unlocked_at TEXT
        );
        CREATE TABLE leaderboard_scores (
            board TEXT NOT NULL,
            score INTEGER NOT NULL,
            posted_at TEXT NOT NULL
        );
        CREATE INDEX leaderboard_scores_by_board ON leaderboard_scores (board, score DESC);
        CREATE TABLE event_counts (
            id TEXT PRIMARY KEY NOT NULL,
            count INTEGER NOT NULL
        );
        """;

    // Index i brings a file from version i to version i + 1.
    private static readonly string[] Steps = { Version1, LeaderboardStore.CountPostsStep };

    public static void Migrate(SqliteConnection connection, int fromVersion)
    {
        for (var version = fromVersion; version < CurrentVersion; version++)
        {
            using var transaction = connection.BeginTransaction();
            using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;

                // The version is our own constant, never outside input; pragmas take no parameters.
                command.CommandText = Steps[version] + string.Create(CultureInfo.InvariantCulture, $"\nPRAGMA user_version = {version + 1};");
                command.ExecuteNonQuery();
            }

            transaction.Commit();
        }
    }
}
