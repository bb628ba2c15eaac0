/*
 * Tests what the log does with its file when writes fail or when the file is attached late. One
 * test uses an in-memory stream with a byte limit, another a real 64 KB tmpfs, and both check the
 * console report, the kept lines and the number of files still attached. The tmpfs test skips
 * where mounting is refused, and unmounts before it deletes its directory.
 */
using System.Diagnostics;

namespace Spinshield.Engine.Tests.Diagnostics;

/// <summary>The log's file: a file that stops taking lines is said once and dropped, and the log goes on.</summary>
public sealed class EngineLogTests
{
    /// <summary>A stream that takes <paramref name="room"/> bytes and then fails as a full disk does.</summary>
    private sealed class FullDisk(int room) : MemoryStream
    {
        public int Failures { get; private set; }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that would pass the limit is refused whole, while one that fills it exactly
            // goes through.
            if (Length + count > room)
            {
                Failures++;
                throw new IOException("No space left on device");
            }

            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// MemoryStream hands a derived class's span writes on to the array overload, so one that
        /// fits is checked twice, but a refused one throws here first and counts once.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > room)
            {
                Failures++;
                throw new IOException("No space left on device");
            }

            base.Write(buffer);
        }
    }

    [Fact]
    public void A_failing_file_is_reported_once_on_the_console_and_the_log_goes_on_without_it()
    {
        var console = new StringWriter();
        using var log = new EngineLog(console: console);
        var disk = new FullDisk(100);
        log.AddFile(new StreamWriter(disk) { AutoFlush = true }, "/full/game.log");
        // Six or seven characters and a line end each: the 100 bytes run out after about a dozen
        // lines, so most of the 50 come after the failure.
        for (var i = 0; i < 50; i++)
        {
            log.Write("line " + i);
        }

        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var report = Assert.Single(lines, l => l.StartsWith("The log file", StringComparison.Ordinal));
        Assert.Equal("The log file /full/game.log cannot be written (No space left on device); logging to it stops, the game goes on.", report);
        Assert.Equal(50 + 1, lines.Length);
        Assert.Equal(50, log.Lines.Count);
        Assert.Equal(0, log.FileCount);
        // A single failure shows that the dropped file was not tried again for the later lines.
        Assert.Equal(1, disk.Failures);
    }

    [Fact]
    public void A_file_attached_late_starts_with_the_lines_written_before()
    {
        using var log = new EngineLog(echo: false);
        log.Write("first");
        log.Write("second");
        var file = new MemoryStream();
        // AutoFlush matters because the bytes are read while the log is still open.
        log.AddFile(new StreamWriter(file) { AutoFlush = true }, "game.log");
        log.Write("third");
        Assert.Equal("first\nsecond\nthird\n", System.Text.Encoding.UTF8.GetString(file.ToArray()).ReplaceLineEndings("\n"));
    }

    [SkippableFact]
    public void A_log_on_a_small_file_system_that_fills_up_stops_writing_there_and_the_log_goes_on()
    {
        var mountPoint = Directory.CreateTempSubdirectory("spinshield-small-fs-").FullName;
        try
        {
            Skip.IfNot(Mount(mountPoint), "this machine does not allow mounting a small tmpfs (mount -t tmpfs needs root)");
            var console = new StringWriter();
            var path = Path.Combine(mountPoint, "game.log");
            // The log is closed before the unmount below, since an open file keeps a mount busy.
            using (var log = new EngineLog(path, console: console))
            {
                // At about 77 bytes a line this is some 300 KB for a 64 KB file system.
                for (var i = 0; i < 4000; i++)
                {
                    log.Write($"line {i} of a log long enough to fill a small file system several times over");
                }

                Assert.Equal(0, log.FileCount);
                Assert.Equal(4000, log.Lines.Count);
            }

            var reports = console.ToString().Split('\n').Count(l => l.StartsWith("The log file " + path + " cannot be written", StringComparison.Ordinal));
            Assert.Equal(1, reports);
            Assert.True(new FileInfo(path).Length > 32 * 1024, "the file took lines until it was full");
        }
        finally
        {
            Unmount(mountPoint);
            Directory.Delete(mountPoint, recursive: true);
        }
    }

    internal static bool Mount(string mountPoint)
    {
        try
        {
            using var mount = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", mountPoint]) { RedirectStandardError = true })!;
            mount.WaitForExit();
            return mount.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// The exit code is ignored, as this also runs after a skip, when nothing is mounted.
    /// </summary>
    internal static void Unmount(string mountPoint)
    {
        try
        {
            using var umount = Process.Start(new ProcessStartInfo("umount", mountPoint) { RedirectStandardError = true })!;
            umount.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
    }
}
