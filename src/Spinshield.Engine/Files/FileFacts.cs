using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Spinshield.Engine.Files;

/// <summary>What kind of thing a name or an open file is.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    Pipe,
    Socket,
    CharacterDevice,
    BlockDevice,
    Unknown,
}

/// <summary>
/// One file as the system knows it: the device and inode that say which file it is (two names,
/// a hard link or a symbolic link onto one file give the same identity), its kind and its size.
/// </summary>
public readonly record struct FileFacts(FileKind Kind, ulong Device, ulong Inode, long Length, int Error)
{
    private const int AtCurrentDirectory = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint BasicStats = 0x7ff;
    private const int NoSuchFile = 2;

    /// <summary>True when the system gave no answer at all (no such call here): only names can be compared.</summary>
    public bool Unknown => Kind == FileKind.Unknown && Device == 0 && Inode == 0;

    /// <summary>Whether both name one and the same existing file.</summary>
    public bool SameFileAs(FileFacts other) =>
        Kind != FileKind.Missing && other.Kind != FileKind.Missing && !Unknown && !other.Unknown
        && Device == other.Device && Inode == other.Inode;

    /// <summary>The file a name leads to, following symbolic links.</summary>
    public static FileFacts Of(string path) => Query(path, follow: true);

    /// <summary>The name itself: a symbolic link is reported as one, not followed.</summary>
    public static FileFacts OfName(string path) => Query(path, follow: false);

    /// <summary>The file an open handle reads or writes.</summary>
    public static FileFacts Of(SafeFileHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (!OperatingSystem.IsLinux())
        {
            return default(FileFacts) with { Kind = FileKind.Unknown };
        }

        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Statx((int)handle.DangerousGetHandle(), string.Empty, AtEmptyPath);
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    private static FileFacts Query(string path, bool follow)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
        {
            return Portable(path);
        }

        return Statx(AtCurrentDirectory, Path.GetFullPath(path), follow ? 0 : AtSymlinkNoFollow);
    }

    private static unsafe FileFacts Statx(int directory, string path, int flags)
    {
        // struct statx has one layout on every Linux architecture: 256 bytes.
        var buffer = stackalloc byte[256];
        int result;
        try
        {
            result = FileFactsNative.Statx(directory, path, flags, BasicStats, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Portable(path);
        }

        if (result != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            return new FileFacts(error == NoSuchFile ? FileKind.Missing : FileKind.Unknown, 0, 0, 0, error);
        }

        var mode = *(ushort*)(buffer + 28);
        var inode = *(ulong*)(buffer + 32);
        var size = *(long*)(buffer + 40);
        var major = *(uint*)(buffer + 136);
        var minor = *(uint*)(buffer + 140);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            0x1000 => FileKind.Pipe,
            0xC000 => FileKind.Socket,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            _ => FileKind.Unknown,
        };
        return new FileFacts(kind, ((ulong)major << 32) | minor, inode, size, 0);
    }

    // Without the system's own answer: the kind from the file system API, no identity.
    private static FileFacts Portable(string path)
    {
        if (path.Length == 0)
        {
            return default(FileFacts) with { Kind = FileKind.Unknown };
        }

        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            return default(FileFacts) with { Kind = FileKind.SymbolicLink };
        }

        if (Directory.Exists(path))
        {
            return default(FileFacts) with { Kind = FileKind.Directory };
        }

        return info.Exists ? default(FileFacts) with { Kind = FileKind.Unknown, Length = info.Length } : default(FileFacts) with { Kind = FileKind.Missing };
    }
}

internal static unsafe partial class FileFactsNative
{
    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Statx(int directory, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int descriptor);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    public static partial int Control(int descriptor, int command, int argument);
}
