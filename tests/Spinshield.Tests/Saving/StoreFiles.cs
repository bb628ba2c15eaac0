using System.Diagnostics;
using System.Security.Cryptography;
using Spinshield.Platform.GameServices;

namespace Spinshield.Tests.Saving;

/// <summary>The services store's file as the tests look at it and break it: its hash, and making it read-only.</summary>
internal static class StoreFiles
{
    public static string DatabasePath(string dataDirectory) => Path.Combine(dataDirectory, ServicesDatabase.FileName);

    public static string Hash(string dataDirectory) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(DatabasePath(dataDirectory))));

    /// <summary>
    /// Makes the store file read-only for real: its mode, and for a user whom modes do not stop
    /// (root) the immutable attribute. False when the file stays writable here.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static bool MakeReadOnly(string dataDirectory)
    {
        var path = DatabasePath(dataDirectory);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (!Writable(path))
        {
            return true;
        }

        Run("chattr", "+i", path);
        return !Writable(path);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static void MakeWritable(string dataDirectory)
    {
        var path = DatabasePath(dataDirectory);
        Run("chattr", "-i", path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    private static bool Writable(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }

    private static void Run(string tool, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true });
            process?.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Not installed: the caller sees the file still writable.
        }
    }
}
