using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Spinshield.Platform.GameServices;

/// <summary>
/// An exclusive hold on a player's data directory, so that one game (or one save command that
/// changes the store) at a time works on its services store: two games on one store would write
/// their stale records over each other's. On Linux it is an advisory lock on the directory itself
/// (flock): nothing is written, a read-only directory can still be held, and the system lets go
/// when the process ends, however it ends. Elsewhere a lock file is held open without sharing.
/// </summary>
public sealed partial class DataDirectoryLock : IDisposable
{
    /// <summary>The lock file, on systems where the directory itself cannot be locked.</summary>
    public const string LockFileName = "services.lock";

    private const int OpenReadOnlyCloseOnExec = 0x80000;
    private const int LockExclusiveNonBlocking = 2 | 4;
    private const int Unlock = 8;
    private const int WouldBlock = 11;

    private readonly IDisposable held;

    private DataDirectoryLock(string directory, IDisposable held)
    {
        Directory = directory;
        this.held = held;
    }

    /// <summary>The directory held, as a full path.</summary>
    public string Directory { get; }

    /// <summary>
    /// Takes the directory, creating it when missing; null when someone else holds it. Throws
    /// <see cref="ServicesStoreException"/> when the directory cannot be made or opened.
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        var directory = Path.GetFullPath(dataDirectory);
        if (File.Exists(directory))
        {
            throw new ServicesStoreException($"The data directory {directory} is a file, not a directory.");
        }

        try
        {
            System.IO.Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServicesStoreException($"Cannot create the data directory {directory}: {e.Message}", e);
        }

        if (OperatingSystem.IsLinux())
        {
            try
            {
                return LockDirectory(directory);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A C library of another name: the lock file does the same job.
            }
        }

        return LockFile(directory);
    }

    public void Dispose() => held.Dispose();

    private static DataDirectoryLock? LockDirectory(string directory)
    {
        var handle = new DescriptorHandle(OpenNative(directory, OpenReadOnlyCloseOnExec));
        if (handle.IsInvalid)
        {
            var error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw new ServicesStoreException($"Cannot open the data directory {directory} (error {error}: {Marshal.GetPInvokeErrorMessage(error)}).");
        }

        if (FlockNative((int)handle.DangerousGetHandle(), LockExclusiveNonBlocking) == 0)
        {
            return new DataDirectoryLock(directory, handle);
        }

        var flockError = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (flockError == WouldBlock)
        {
            return null;
        }

        throw new ServicesStoreException($"Cannot lock the data directory {directory} (error {flockError}: {Marshal.GetPInvokeErrorMessage(flockError)}).");
    }

    private static DataDirectoryLock? LockFile(string directory)
    {
        var path = Path.Combine(directory, LockFileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataDirectoryLock(directory, stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServicesStoreException($"Cannot lock the data directory {directory}: {e.Message}", e);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int FlockNative(int descriptor, int operation);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int CloseNative(int descriptor);

    /// <summary>A file descriptor, unlocked and closed when disposed or collected.</summary>
    private sealed class DescriptorHandle : SafeHandleMinusOneIsInvalid
    {
        public DescriptorHandle(int descriptor)
            : base(ownsHandle: true) => SetHandle(descriptor);

        // The lock belongs to the open directory, which a process being started on another thread
        // shares until it runs its program: closing alone would leave the directory held by that
        // copy for a moment, and a game or save command taking it straight after would be refused.
        protected override bool ReleaseHandle()
        {
            _ = FlockNative((int)handle, Unlock);
            return CloseNative((int)handle) == 0;
        }
    }
}

/// <summary>Another game (or a save command) holds the data directory; the message says which directory.</summary>
public sealed class DataDirectoryInUseException : Exception
{
    public DataDirectoryInUseException()
    {
    }

    public DataDirectoryInUseException(string message)
        : base(message)
    {
    }

    public DataDirectoryInUseException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The directory that is held, as a full path; empty when not known.</summary>
    public string Directory { get; init; } = string.Empty;
}
