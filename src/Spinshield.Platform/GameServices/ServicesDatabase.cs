using Microsoft.Data.Sqlite;

namespace Spinshield.Platform.GameServices;

/// <summary>
/// The local services database in the player's data directory: saved games with their recent
/// versions, achievements, leaderboard scores and event counts. Opening checks the file first and
/// never writes to a file that is not a sound services database; it reports that instead.
/// </summary>
public sealed class ServicesDatabase : IDisposable
{
    public const string FileName = "services.db";

    /// <summary>How long a call waits for another connection's lock on the file before it fails.</summary>
    public const int BusyTimeoutMilliseconds = 5000;

    // SQLite result codes that mean the file itself is bad.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection connection;
    private readonly TimeProvider time;
    private StoryBestTimeStore? storyBestTimes;

    private ServicesDatabase(SqliteConnection connection, string path, TimeProvider time)
    {
        this.connection = connection;
        this.time = time;
        DatabasePath = path;
        SavedGames = new SavedGameStore(this);
        Achievements = new AchievementStore(this);
        Leaderboards = new LeaderboardStore(this);
        Events = new EventStore(this);
        Replays = new ReplayStore(this);
        PuzzleProgress = new PuzzleProgressStore(this);
    }

    public string DatabasePath { get; }

    public SavedGameStore SavedGames { get; }

    public AchievementStore Achievements { get; }

    public LeaderboardStore Leaderboards { get; }

    public EventStore Events { get; }

    /// <summary>The kept runs (replays) and the daily results.</summary>
    public ReplayStore Replays { get; }

    /// <summary>The puzzle boards cleared, beside the saved game.</summary>
    public PuzzleProgressStore PuzzleProgress { get; }

    /// <summary>
    /// Opens (or creates) <c>services.db</c> in the directory, bringing its tables up to date.
    /// Throws <see cref="ServicesStoreException"/> when the file cannot be used; the file is left as it was.
    /// </summary>
    public static ServicesDatabase Open(string dataDirectory, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        var directory = Path.GetFullPath(dataDirectory);
        var path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServicesStoreException($"Cannot create the data directory {directory}: {e.Message}", e);
        }

        if (Directory.Exists(path))
        {
            throw new ServicesStoreException($"The services database {path} is a directory, not a file.");
        }

        var facts = Engine.Files.FileFacts.Of(path);
        if (facts.Kind == Engine.Files.FileKind.Regular && facts.Length == 0)
        {
            // SQLite would take an empty file for a new database, and the player for a new player.
            throw new ServicesStoreException($"The services database {path} is empty (0 bytes), so it cannot be read; it is not taken for a new player and was left as it is. Move it aside to start afresh.");
        }

        if (facts.Kind is not (Engine.Files.FileKind.Regular or Engine.Files.FileKind.Missing or Engine.Files.FileKind.Unknown))
        {
            throw new ServicesStoreException($"The services database {path} is {Engine.Files.SafeFiles.Describe(facts.Kind)}, not a database file; it was left as it is.");
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,

            // An existing file is opened as it is; only a missing one may be created.
            Mode = File.Exists(path) ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutMilliseconds / 1000,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();

            // SQLite's own wait on a busy file retries in short steps, so a look at the store (or
            // a commit) gets through beside a game that commits many times a second.
            using (var wait = connection.CreateCommand())
            {
                wait.CommandText = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds};");
                wait.ExecuteNonQuery();
            }

            Prepare(connection, path);
            return new ServicesDatabase(connection, path, time ?? TimeProvider.System);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw Describe(path, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the store of the directory only if there is one: null when the directory or its
    /// database does not exist, and then nothing is created. For looking without changing anything.
    /// </summary>
    public static ServicesDatabase? OpenExisting(string dataDirectory, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        var path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);

        // Only a store that is certainly not there is "none": one that cannot be looked at is not a new player.
        var facts = Engine.Files.FileFacts.Of(path);
        if (facts.Kind == Engine.Files.FileKind.Unknown && facts.Error != 0)
        {
            throw new ServicesStoreException(
                $"Cannot read the data directory {Path.GetFullPath(dataDirectory)} (error {facts.Error}: {System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(facts.Error)}); nothing there was changed.");
        }

        return facts.Kind != Engine.Files.FileKind.Missing || Directory.Exists(path) ? Open(dataDirectory, time) : null;
    }

    /// <summary>The story chapters' best times, beside the saved game.</summary>
    public StoryBestTimeStore StoryBestTimes => storyBestTimes ??= new StoryBestTimeStore(this);

    public void Dispose() => connection.Dispose();

    /// <summary>
    /// Readies the database engine (its native library, the checks and the tables' statements) on
    /// a private in-memory database, touching no file: run on a worker while a game starts, it
    /// takes that first-use cost out of the frame that opens the player's store.
    /// </summary>
    public static void WarmUp()
    {
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        Prepare(connection, ":memory:");
    }

    internal string Now() => IsoTime.Write(time.GetUtcNow());

    internal SqliteCommand Command(string sql, SqliteTransaction? transaction = null)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    internal SqliteTransaction BeginTransaction() => connection.BeginTransaction();

    /// <summary>
    /// Runs store work, turning database failures into a message that names the file. A row that
    /// SQLite holds soundly but that does not read as what the game wrote (a time that is not one,
    /// a number past its range, a value of another type) is reported as damage, never thrown on.
    /// </summary>
    internal T Run<T>(Func<T> work)
    {
        try
        {
            return work();
        }
        catch (SqliteException e)
        {
            throw Describe(DatabasePath, e);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            throw DamagedRow(e);
        }
    }

    private ServicesStoreException DamagedRow(Exception e) =>
        new($"The services database {DatabasePath} holds a damaged row ({e.Message.ReplaceLineEndings(" ")}); it was left as it is. Restore a kept version (save history) or move the file aside to start afresh.", e);

    private static void Prepare(SqliteConnection connection, string path)
    {
        // Read-only checks first: nothing is written until the file is known to be ours and sound.
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (!string.Equals(result, "ok", StringComparison.Ordinal))
            {
                throw new ServicesStoreException(Damaged(path, result ?? "the integrity check failed"));
            }
        }

        var version = Scalar(connection, "PRAGMA user_version;");
        if (version > ServicesSchema.CurrentVersion)
        {
            throw new ServicesStoreException(
                $"The services database {path} was written by a newer version of the game (schema {version}, this game knows {ServicesSchema.CurrentVersion}); it was left as it is.");
        }

        if (version == 0 && Scalar(connection, "SELECT count(*) FROM sqlite_master;") > 0)
        {
            throw new ServicesStoreException(
                $"The file {path} is a database of something else, not the game's services; it was left as it is. Move it away or choose another --data-dir.");
        }

        ServicesSchema.Migrate(connection, (int)version);
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static ServicesStoreException Describe(string path, SqliteException e) =>
        e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase
            ? new ServicesStoreException(Damaged(path, e.Message), e)
            : new ServicesStoreException($"The services database {path} cannot be used: {e.Message}", e);

    private static string Damaged(string path, string detail) =>
        $"The services database {path} is damaged or not a database ({detail}); it was left as it is. Move it aside to start afresh.";
}
