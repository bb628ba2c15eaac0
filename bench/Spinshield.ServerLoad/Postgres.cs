/*
 * Runs a PostgreSQL cluster through the repository's .ci/postgres script, or wraps the connection
 * string of a server it does not manage. The directory field tells the two apart: only Start sets
 * it, Restart throws without it, and Dispose then does nothing. A non-zero exit of the script
 * becomes an exception.
 */
using System.Diagnostics;

namespace Spinshield.ServerLoad;

/// <summary>A throwaway PostgreSQL cluster made with .ci/postgres, or a server given by its connection string.</summary>
internal sealed class Postgres : IDisposable
{
    private readonly string? directory;

    private Postgres(string connectionString, string? directory)
    {
        ConnectionString = connectionString;
        this.directory = directory;
    }

    public string ConnectionString { get; }

    /// <summary>Whether the cluster is this run's own (it can be restarted).</summary>
    public bool Owned => directory != null;

    public static Postgres Given(string connectionString) => new(connectionString, null);

    public static Postgres Start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "spinshield-load-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // What the script prints for "start" is the connection string; the trim takes off its line
        // end before parsing.
        var connection = Script("start", dir).Trim();
        var builder = new Npgsql.NpgsqlConnectionStringBuilder(connection) { MaxPoolSize = 90 };
        return new Postgres(builder.ToString(), dir);
    }

    /// <summary>Stops the cluster at once (as a crash would) and starts it again.</summary>
    public void Restart() => Script("restart", directory ?? throw new InvalidOperationException("not this run's own cluster"));

    public void Dispose()
    {
        if (directory != null)
        {
            // The cluster has to stop before its files are deleted; a delete that fails is ignored
            // and leaves the directory behind.
            Script("stop", directory);
            try
            {
                Directory.Delete(directory, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private static string Script(string command, string dir)
    {
        var start = new ProcessStartInfo(Path.Combine(ServerProcess.Root, ".ci", "postgres")) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(command);
        start.ArgumentList.Add(dir);
        using var process = Process.Start(start)!;
        // Reading comes before waiting: a child blocked on a full pipe would never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? output : throw new InvalidOperationException($".ci/postgres {command} failed ({process.ExitCode})");
    }
}
