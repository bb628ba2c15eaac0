using System.Globalization;
using System.Security.Cryptography;

namespace Spinshield.Engine.Files;

/// <summary>
/// Reading and writing the files a player names, so that no name can hang the game or make it
/// write where it must not: an input is read only when it is a regular file, and never past its
/// limit; an output is checked against the files it must never touch on the file it really
/// opened, before a byte of it changes; a temporary file is always a new one.
/// </summary>
public static class SafeFiles
{
    /// <summary>
    /// The bytes of a regular file of at most <paramref name="limit"/> bytes. A directory, a pipe,
    /// a device or a socket is refused before it is opened, so it is never read or waited on; a
    /// longer file is refused without being read whole.
    /// </summary>
    /// <exception cref="FileRefusedException">Not a regular file, or too long; the message says which.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadRegular(string path, long limit)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        var facts = FileFacts.Of(path);
        RefuseUnlessRegular(facts, path);
        if (facts.Length > limit)
        {
            throw TooLong(facts.Length, limit);
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);

        // The name may have been pointed elsewhere since it was looked at.
        var opened = FileFacts.Of(stream.SafeFileHandle);
        RefuseUnlessRegular(opened, path);
        var buffer = new byte[(int)Math.Min(limit + 1, Math.Max(opened.Length + 1, 4096))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > limit)
                {
                    throw TooLong(Math.Max(opened.Length, total), limit);
                }

                Array.Resize(ref buffer, (int)Math.Min(limit + 1, (long)buffer.Length * 2));
            }

            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        if (total > limit)
        {
            throw TooLong(total, limit);
        }

        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>The text (UTF-8) of a regular file of at most <paramref name="limit"/> bytes; see <see cref="ReadRegular"/>.</summary>
    public static string ReadRegularText(string path, long limit) =>
        System.Text.Encoding.UTF8.GetString(ReadRegular(path, limit)).TrimStart('\uFEFF');

    /// <summary>Why a name cannot be read as an input file, or null when it can be tried.</summary>
    public static string? InputProblem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var facts = FileFacts.Of(path);
        return facts.Kind switch
        {
            FileKind.Missing => "there is no such file",
            FileKind.Regular or FileKind.Unknown when facts.Error == 0 => null,
            FileKind.Unknown => string.Create(CultureInfo.InvariantCulture, $"cannot be looked at (error {facts.Error})"),
            _ => "is " + Describe(facts.Kind) + ", not a regular file",
        };
    }

    /// <summary>
    /// Opens a file to write from its beginning, creating it when missing. The file actually opened
    /// is asked whether it may be written (<paramref name="forbidden"/>) before anything in it
    /// changes: one of the files it must never touch, reached under any name, a hard link or a
    /// symbolic link, is refused untouched. A regular file, a character device (a terminal,
    /// /dev/null) or a pipe someone reads (/dev/stdout into a pipe) is written; a directory, a
    /// socket or a pipe nobody reads (which would wait for ever) is refused.
    /// </summary>
    /// <exception cref="FileRefusedException">The file may not be written; the message says why.</exception>
    public static FileStream OpenOutput(string path, Func<FileFacts, bool>? forbidden = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var named = FileFacts.Of(path);
        Check(named, forbidden);
        if (named.Kind == FileKind.Pipe && OperatingSystem.IsLinux())
        {
            return OpenPipe(path);
        }

        // Open without truncating, so a refused file keeps every byte.
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
        try
        {
            var opened = FileFacts.Of(stream.SafeFileHandle);
            Check(opened, forbidden);
            if (opened.Kind is FileKind.Regular or FileKind.Unknown)
            {
                stream.SetLength(0);
            }

            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens a pipe to write, without waiting: with nobody reading it the system says so at once
    /// and it is refused; otherwise the one descriptor opened is the stream's, made blocking again,
    /// so the reader never sees the pipe close between a look and the real opening.
    /// </summary>
    private static FileStream OpenPipe(string path)
    {
        var descriptor = FileFactsNative.Open(Path.GetFullPath(path), WriteOnly | NonBlocking | CloseOnExec);
        if (descriptor < 0)
        {
            throw new FileRefusedException("is a pipe (FIFO) that nobody reads, so writing to it would wait for ever");
        }

        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            var flags = FileFactsNative.Control(descriptor, GetFlags, 0);
            if (flags < 0 || FileFactsNative.Control(descriptor, SetFlags, flags & ~NonBlocking) < 0)
            {
                throw new IOException("the pipe cannot be made to wait for its reader");
            }

            return new FileStream(handle, FileAccess.Write, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private const int GetFlags = 3;
    private const int SetFlags = 4;
    private const int WriteOnly = 1;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    /// <summary>
    /// Makes a new file beside <paramref name="target"/> with a name nobody can guess, created new
    /// and exclusive: an existing file or link of that name is never followed or reused.
    /// </summary>
    /// <param name="mode">The new file's permissions (for a file holding secrets: the owner's alone); the system's default when null.</param>
    public static (FileStream Stream, string Path) CreateTemporary(string target, UnixFileMode? mode = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var full = Path.GetFullPath(target);
        var directory = Path.GetDirectoryName(full) ?? ".";
        var name = Path.GetFileName(full);
        for (var attempt = 0; ; attempt++)
        {
            var random = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
            var path = Path.Combine(directory, "." + name + "." + random + ".tmp");
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                if (mode is { } m && !OperatingSystem.IsWindows())
                {
                    options.UnixCreateMode = m;
                }

                return (new FileStream(path, options), path);
            }
            catch (IOException) when (attempt < 8 && File.Exists(path))
            {
                // Taken (by chance): another name.
            }
        }
    }

    /// <summary>The word for a kind of file in a refusal: "a directory", "a pipe (FIFO)"...</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a directory",
        FileKind.Pipe => "a pipe (FIFO)",
        FileKind.Socket => "a socket",
        FileKind.CharacterDevice => "a device",
        FileKind.BlockDevice => "a block device",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Missing => "missing",
        _ => "not a regular file",
    };

    private static void Check(FileFacts facts, Func<FileFacts, bool>? forbidden)
    {
        if (forbidden != null && facts.Kind != FileKind.Missing && forbidden(facts))
        {
            throw new FileRefusedException("is one of the game's own store files; writing there would destroy it");
        }

        if (facts.Kind is FileKind.Directory or FileKind.Socket or FileKind.BlockDevice)
        {
            throw new FileRefusedException("is " + Describe(facts.Kind) + ", not a file to write");
        }
    }

    private static void RefuseUnlessRegular(FileFacts facts, string path)
    {
        switch (facts.Kind)
        {
            case FileKind.Regular:
                return;
            case FileKind.Missing:
                throw new FileNotFoundException("there is no such file", path);
            case FileKind.Unknown when facts.Error == 0:
                // No answer from the system (another one): the size limit still holds.
                return;
            case FileKind.Unknown:
                throw new IOException(string.Create(CultureInfo.InvariantCulture, $"cannot be looked at (error {facts.Error})"));
            default:
                throw new FileRefusedException("is " + Describe(facts.Kind) + ", not a regular file");
        }
    }

    private static FileRefusedException TooLong(long length, long limit) =>
        new(string.Create(CultureInfo.InvariantCulture, $"is {length} bytes, more than the {limit} allowed")) { Length = length };
}

/// <summary>A file refused for what it is (its kind, its size, or one the game must not write); the message is one short clause.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException()
    {
    }

    public FileRefusedException(string message)
        : base(message)
    {
    }

    public FileRefusedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>For a file refused as too long: its length (at least the limit + 1).</summary>
    public long Length { get; init; }
}
