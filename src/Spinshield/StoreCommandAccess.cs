using Spinshield.Data;
using Spinshield.Platform.GameServices;

namespace Spinshield;

/// <summary>
/// How the command-line commands ("save", "replay") reach the local services store: looking opens it
/// only when it is there and creates nothing, so it may run beside a game; changing holds the data
/// directory first, so it is refused while a game runs there. A store that refuses, or damaged content,
/// is one line on standard error with exit 1; a bad data directory is one line with exit 2.
/// </summary>
internal sealed class StoreCommandAccess
{
    private readonly string? dataDirectory;
    private readonly TextWriter error;

    public StoreCommandAccess(string? dataDirectory, TextWriter error)
    {
        this.dataDirectory = dataDirectory;
        this.error = error;
    }

    public string Directory => PlayerDataDirectory.Resolve(dataDirectory);

    /// <summary>Looks at the store, if there is one (null when there is none); creates nothing.</summary>
    public int Read(Func<ServicesDatabase?, int> work) => Guarded(() =>
    {
        using var db = ServicesDatabase.OpenExisting(Directory);
        return work(db);
    });

    /// <summary>Changes the store while holding the data directory, so no game runs on it meanwhile.</summary>
    public int Change(Func<ServicesDatabase, int> work) => Guarded(() =>
    {
        var directory = Directory;
        using var held = DataDirectoryLock.TryAcquire(directory);
        if (held == null)
        {
            return Usage($"--data-dir {directory}: a game is running on it; close the game first (nothing was changed).");
        }

        using var db = ServicesDatabase.Open(directory);
        return work(db);
    });

    /// <summary>One line on standard error, exit 1: content refused.</summary>
    public int Refuse(string reason)
    {
        error.WriteLine(CommandLineChecks.OneLine(reason));
        return ExitCodes.RefusedContent;
    }

    /// <summary>One line on standard error, exit 2: a bad argument.</summary>
    public int Usage(string problem)
    {
        error.WriteLine(CommandLineChecks.OneLine(problem));
        return ExitCodes.BadArgument;
    }

    private int Guarded(Func<int> work)
    {
        try
        {
            return work();
        }
        catch (ServicesStoreException e)
        {
            return Refuse(e.Message);
        }
        catch (InvalidOperationException e)
        {
            return Usage("--data-dir: " + e.Message);
        }
        catch (ContentException e)
        {
            return Refuse("The game's content is damaged: " + e.Message);
        }
    }
}
