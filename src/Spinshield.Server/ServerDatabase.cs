using System.Data;
using System.Data.Common;
using System.Globalization;
using System.Reflection;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Spinshield.Server;

/// <summary>Which database engine serves the accounts and their data.</summary>
public enum DatabaseProvider
{
    /// <summary>One file, no set-up: the default.</summary>
    Sqlite,

    /// <summary>PostgreSQL, for real use and for several server instances on one database.</summary>
    Postgres,
}

/// <summary>
/// The server's database: connections, one transaction per writing request, and the schema
/// migrations kept beside the code (Migrations/&lt;provider&gt;/NNNN_*.sql), applied in order at
/// start, each with its record in schema_migrations in the same transaction. Several instances
/// starting together on PostgreSQL take turns through an advisory lock. Every statement takes its
/// values as parameters.
/// </summary>
public sealed class ServerDatabase : IAsyncDisposable
{
    // Any fixed number: the lock the instances take while one of them migrates.
    private const long MigrationLock = 0x5350494e;

    private readonly NpgsqlDataSource? postgres;
    private readonly string connectionString;

    public ServerDatabase(DatabaseProvider provider, string connectionString)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        Provider = provider;
        if (provider == DatabaseProvider.Postgres)
        {
            postgres = NpgsqlDataSource.Create(connectionString);
            this.connectionString = connectionString;
        }
        else
        {
            var builder = new SqliteConnectionStringBuilder(connectionString) { Pooling = true };
            if (builder.DataSource is { Length: > 0 } file && !file.StartsWith(':') && Path.GetDirectoryName(Path.GetFullPath(file)) is { } folder)
            {
                Directory.CreateDirectory(folder);
            }

            this.connectionString = builder.ToString();
        }
    }

    public DatabaseProvider Provider { get; }

    /// <summary>What SELECT ... takes to lock the rows it reads until the transaction ends (SQLite's write transaction already holds the file).</summary>
    public string ForUpdate => Provider == DatabaseProvider.Postgres ? " FOR UPDATE" : string.Empty;

    /// <summary>The versions the migrations of this build bring the schema to.</summary>
    public static IReadOnlyList<int> KnownMigrations(DatabaseProvider provider) => Migrations(provider).Select(m => m.Version).ToList();

    public async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        if (postgres != null)
        {
            return await postgres.OpenConnectionAsync(cancel);
        }

        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        using var setup = connection.CreateCommand();

        // Wait for another writer instead of failing; a commit is on disk before it is acknowledged.
        setup.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON;";
        await setup.ExecuteNonQueryAsync(cancel);
        return connection;
    }

    /// <summary>Runs <paramref name="work"/> in one transaction, committed when it returns; a lost race with another writer runs it again.</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(work);
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await OpenAsync(cancel);
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancel);
            try
            {
                var result = await work(connection, transaction);
                await transaction.CommitAsync(cancel);
                return result;
            }
            catch (PostgresException e) when (attempt < 4 && e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.UniqueViolation)
            {
                await transaction.RollbackAsync(CancellationToken.None);
            }
        }
    }

    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(work);
        await using var connection = await OpenAsync(cancel);
        return await work(connection);
    }

    /// <summary>True when the database answers and holds every migration this build knows.</summary>
    public async Task<bool> IsReadyAsync(CancellationToken cancel)
    {
        try
        {
            return await ReadAsync(
                async c =>
                {
                    using var command = Command(c, null, "SELECT count(*) FROM schema_migrations;");
                    return Convert.ToInt32(await command.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture) >= Migrations(Provider).Count;
                },
                cancel);
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException or IOException)
        {
            return false;
        }
    }

    /// <summary>Applies the migrations the database does not hold yet, each in its own transaction.</summary>
    public async Task MigrateAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        if (Provider == DatabaseProvider.Sqlite)
        {
            // Readers do not wait for the writer, and the file stays whole across a crash.
            using var wal = Command(connection, null, "PRAGMA journal_mode = WAL;");
            await wal.ExecuteNonQueryAsync(cancel);
        }

        await using (var transaction = await connection.BeginTransactionAsync(cancel))
        {
            if (Provider == DatabaseProvider.Postgres)
            {
                using var lockCommand = Command(connection, transaction, "SELECT pg_advisory_xact_lock(@key);", ("key", MigrationLock));
                await lockCommand.ExecuteNonQueryAsync(cancel);
            }

            using var create = Command(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, applied_at bigint NOT NULL);");
            await create.ExecuteNonQueryAsync(cancel);
            await transaction.CommitAsync(cancel);
        }

        foreach (var (version, sql) in Migrations(Provider))
        {
            await using var transaction = await connection.BeginTransactionAsync(cancel);
            if (Provider == DatabaseProvider.Postgres)
            {
                using var lockCommand = Command(connection, transaction, "SELECT pg_advisory_xact_lock(@key);", ("key", MigrationLock));
                await lockCommand.ExecuteNonQueryAsync(cancel);
            }

            using (var applied = Command(connection, transaction, "SELECT count(*) FROM schema_migrations WHERE version = @v;", ("v", version)))
            {
                if (Convert.ToInt32(await applied.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture) > 0)
                {
                    continue;
                }
            }

            using (var step = Command(connection, transaction, sql))
            {
                await step.ExecuteNonQueryAsync(cancel);
            }

            using (var record = Command(connection, transaction, "INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @at);", ("v", version), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())))
            {
                await record.ExecuteNonQueryAsync(cancel);
            }

            await transaction.CommitAsync(cancel);
        }
    }

    /// <summary>A command with its values bound as parameters named @name.</summary>
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(parameters);
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            parameter.Value = value ?? DBNull.Value;
            if (value is byte[])
            {
                // An empty array stays an empty blob, not NULL.
                parameter.DbType = DbType.Binary;
                if (parameter is SqliteParameter sqlite)
                {
                    sqlite.SqliteType = SqliteType.Blob;
                }
            }

            command.Parameters.Add(parameter);
        }

        return command;
    }

    public async ValueTask DisposeAsync()
    {
        if (postgres != null)
        {
            await postgres.DisposeAsync();
        }
        else
        {
            SqliteConnection.ClearAllPools();
        }
    }

    private static List<(int Version, string Sql)> Migrations(DatabaseProvider provider)
    {
        var folder = provider == DatabaseProvider.Postgres ? "Migrations/postgres/" : "Migrations/sqlite/";
        var assembly = Assembly.GetExecutingAssembly();
        var list = new List<(int, string)>();
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(folder, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var file = name[folder.Length..];
            var version = int.Parse(file[..file.IndexOf('_', StringComparison.Ordinal)], NumberStyles.None, CultureInfo.InvariantCulture);
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            list.Add((version, reader.ReadToEnd()));
        }

        return list;
    }
}
