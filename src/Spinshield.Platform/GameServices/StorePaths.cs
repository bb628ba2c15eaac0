using Spinshield.Engine.Files;

namespace Spinshield.Platform.GameServices;

/// <summary>
/// The files that make up the services store of a data directory, and whether a path names one
/// of them, however it is reached (relative, with "..", through symbolic links, or as a hard link
/// of the same file), so that no output of the game or its commands is ever written over the store.
/// </summary>
public static class StorePaths
{
    // The database, the journals SQLite keeps beside it, and the lock file of systems without directory locks.
    private static readonly string[] Suffixes = { string.Empty, "-journal", "-wal", "-shm" };

    /// <summary>The full paths of the store's files in the directory.</summary>
    public static IReadOnlyList<string> Files(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        var directory = Path.GetFullPath(dataDirectory);
        var files = new List<string>((Suffixes.Length * 2) + 2);
        foreach (var suffix in Suffixes)
        {
            files.Add(Path.Combine(directory, ServicesDatabase.FileName + suffix));
        }

        files.Add(Path.Combine(directory, DataDirectoryLock.LockFileName));

        // What the online services keep beside the store: the changes still to send and the account.
        foreach (var suffix in Suffixes)
        {
            files.Add(Path.Combine(directory, Online.OnlineOutbox.FileName + suffix));
        }

        files.Add(Path.Combine(directory, Online.OnlineAccountFile.FileName));
        return files;
    }

    /// <summary>
    /// Whether <paramref name="path"/> is one of the store's files of <paramref name="dataDirectory"/>:
    /// by name once every link is followed (which also catches a journal not there yet), or as the
    /// same file (device and inode), which catches hard links.
    /// </summary>
    public static bool IsStoreFile(string path, string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var target = Resolve(path);
        foreach (var file in Files(dataDirectory))
        {
            if (string.Equals(target, Resolve(file), StringComparison.Ordinal))
            {
                return true;
            }
        }

        var facts = FileFacts.Of(path);
        return facts.Kind != FileKind.Missing && IsStoreFile(facts, dataDirectory);
    }

    /// <summary>Whether an existing file (as the system knows it) is one of the store's files now.</summary>
    public static bool IsStoreFile(FileFacts facts, string dataDirectory)
    {
        foreach (var file in Files(dataDirectory))
        {
            if (facts.SameFileAs(FileFacts.Of(file)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Opens a file to write for the game or a command, never one of the store's files: the name
    /// is checked first, then the file really opened, before any byte of it changes.
    /// </summary>
    /// <exception cref="FileRefusedException">It is the store (or its journal or lock), or no file to write.</exception>
    public static FileStream OpenOutput(string path, string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (IsStoreFile(path, dataDirectory))
        {
            throw new FileRefusedException(StoreRefusal(dataDirectory));
        }

        try
        {
            return SafeFiles.OpenOutput(path, facts => IsStoreFile(facts, dataDirectory));
        }
        catch (FileRefusedException e) when (e.Message.StartsWith("is one of the game's own store files", StringComparison.Ordinal))
        {
            throw new FileRefusedException(StoreRefusal(dataDirectory), e);
        }
    }

    /// <summary>The clause that says a file is the store's, naming the directory.</summary>
    public static string StoreRefusal(string dataDirectory) =>
        $"is the game's services store (or its journal) in {Path.GetFullPath(dataDirectory)}; writing there would destroy it. Choose another file";

    /// <summary>
    /// The full path with every symbolic link along it followed, as far as the path exists;
    /// the missing rest is appended as written.
    /// </summary>
    public static string Resolve(string path) => Resolve(Path.GetFullPath(path), 0);

    private static string Resolve(string full, int depth)
    {
        // A loop of links: the path is left as far as it was resolved.
        if (depth > 40)
        {
            return full;
        }

        var root = Path.GetPathRoot(full) ?? string.Empty;
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var current = root;
        for (var i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(current, parts[i]);
            FileSystemInfo? link = null;
            try
            {
                link = new FileInfo(next).LinkTarget == null ? null : File.ResolveLinkTarget(next, returnFinalTarget: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }

            if (link != null)
            {
                // The target may itself lie under links.
                var rest = string.Join(Path.DirectorySeparatorChar, parts[(i + 1)..]);
                var resolved = Resolve(Path.GetFullPath(link.FullName), depth + 1);
                return rest.Length == 0 ? resolved : Resolve(Path.Combine(resolved, rest), depth + 1);
            }

            current = next;
        }

        return current;
    }
}
