/*
 * Covers who may hold a data directory, which paths count as the store's files, and what merely
 * looking at a store leaves on disk. DataDirectoryLock.TryAcquire returns null when the directory
 * is taken, while the client's HoldDataDirectory turns that into an exception; disposing the
 * holder frees the directory in both cases. Most tests work in a "data" folder below the temporary
 * directory, which does not exist until something creates it.
 */
using System.Text;
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

/// <summary>The exclusive hold on a data directory, and the paths that name the store's files.</summary>
public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void One_holder_at_a_time_and_the_directory_is_free_again_when_it_lets_go()
    {
        var data = Path.Combine(dir.Path, "data");
        using (var first = DataDirectoryLock.TryAcquire(data))
        {
            Assert.NotNull(first);
            Assert.True(Directory.Exists(data));
            Assert.Null(DataDirectoryLock.TryAcquire(data));
            // Another spelling of the same directory must run into the same hold.
            Assert.Null(DataDirectoryLock.TryAcquire(data + "/."));
        }

        using var again = DataDirectoryLock.TryAcquire(data);
        Assert.NotNull(again);

        // The hold writes nothing into the directory.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_process_started_meanwhile_does_not_keep_a_released_directory_held()
    {
        // A process started from another thread gets a copy of every open descriptor until it
        // runs its program; the directory must still be free the moment its holder lets go.
        var data = Path.Combine(dir.Path, "data");
        using var stop = new CancellationTokenSource();
        var starter = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // The "true" command exits at once, so the loop starts processes as fast as it can
                // and keeps hitting the short time in which descriptors are shared.
                using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
                p.WaitForExit();
            }
        });
        try
        {
            // The overlap is a matter of timing, so many rounds are needed to meet it. Each round
            // must get the directory straight after the one before let it go.
            for (var i = 0; i < 3000; i++)
            {
                var held = DataDirectoryLock.TryAcquire(data);
                Assert.True(held != null, $"the directory was still held at hold {i}");
                held!.Dispose();
            }
        }
        finally
        {
            // Stops the loop even after a failed assertion, and waits for it so that no process is
            // started once the test is over.
            stop.Cancel();
            await starter;
        }
    }

    [Fact]
    public void A_client_holding_its_directory_keeps_others_out_until_disposed()
    {
        using (var h = new ClientHarness(directory: dir.Path))
        {
            h.Client.HoldDataDirectory();
            Assert.True(h.Client.HoldsDataDirectory);
            // A second client can be built and initialised on the same directory; only asking for
            // the hold fails.
            using var other = new ClientHarness(directory: dir.Path);
            var e = Assert.Throws<DataDirectoryInUseException>(other.Client.HoldDataDirectory);
            Assert.Equal(Path.GetFullPath(dir.Path), e.Directory);
            Assert.Contains("already running", e.Message, StringComparison.Ordinal);
        }

        using var next = new ClientHarness(directory: dir.Path);
        // Passes by not throwing, since the first client was disposed at the end of the block
        // above.
        next.Client.HoldDataDirectory();
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_directory_can_still_be_held()
    {
        // Without write permission no file can be created in the directory, so the hold cannot
        // depend on a lock file inside it.
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            using var held = DataDirectoryLock.TryAcquire(dir.Path);
            Assert.NotNull(held);
        }
        finally
        {
            // Gives write permission back, without which the temporary directory could not be
            // cleaned up.
            File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void A_file_in_the_directory_s_place_is_reported()
    {
        var file = Path.Combine(dir.Path, "plain");
        File.WriteAllText(file, "x");
        var e = Assert.Throws<ServicesStoreException>(() => DataDirectoryLock.TryAcquire(file));
        Assert.Contains("is a file, not a directory", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Store_files_are_known_however_their_path_is_written()
    {
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "services.db"), "stand-in");
        var linkedDir = Path.Combine(dir.Path, "linked");
        Directory.CreateSymbolicLink(linkedDir, data);
        var linkedFile = Path.Combine(dir.Path, "file-link");
        // A relative link target is resolved from the folder that holds the link, so this one
        // leads to data/services.db.
        File.CreateSymbolicLink(linkedFile, Path.Combine("data", "services.db"));
        var chain = Path.Combine(dir.Path, "chain");
        // A link to a link, which takes two hops to reach the database.
        File.CreateSymbolicLink(chain, linkedFile);

        // Only services.db exists on disk; the journal, wal and shm names must be recognised
        // without a file behind them.
        foreach (var same in new[]
        {
            Path.Combine(data, "services.db"),
            Path.Combine(data, "services.db-journal"),
            Path.Combine(data, "services.db-wal"),
            Path.Combine(data, "services.db-shm"),
            Path.Combine(data, "sub", "..", "services.db"),
            Path.Combine(linkedDir, "services.db"),
            Path.Combine(linkedDir, "services.db-journal"),
            linkedFile,
            chain,
        })
        {
            Assert.True(StorePaths.IsStoreFile(same, data), same);
            // The directory may itself be given through a link, so both arguments have to be
            // resolved before they are compared.
            Assert.True(StorePaths.IsStoreFile(same, linkedDir), same);
        }

        // Near misses: another extension, an added suffix, and the right file name in the parent
        // directory.
        foreach (var other in new[] { Path.Combine(data, "services.txt"), Path.Combine(data, "services.db.bak"), Path.Combine(dir.Path, "services.db") })
        {
            Assert.False(StorePaths.IsStoreFile(other, data), other);
        }
    }

    [Fact]
    public void Looking_into_a_directory_without_a_store_creates_nothing_and_opening_an_existing_save_writes_nothing()
    {
        var data = Path.Combine(dir.Path, "data");
        Assert.Null(ServicesDatabase.OpenExisting(data));
        Assert.False(Directory.Exists(data));

        using (var db = ServicesDatabase.Open(data))
        {
            db.SavedGames.Commit("savefile", Encoding.UTF8.GetBytes("5,1"));
        }

        // Swapping the temporary directory for the data folder inside DatabasePath gives the path
        // of the database in that folder.
        var before = File.ReadAllBytes(dir.DatabasePath.Replace(dir.Path, data, StringComparison.Ordinal));
        using (var db = ServicesDatabase.OpenExisting(data))
        {
            Assert.NotNull(db);
            // The save already exists, so OpenOrCreate only has to read it; the byte comparison
            // below shows that nothing was written.
            Assert.Equal("5,1", Encoding.UTF8.GetString(db!.SavedGames.OpenOrCreate("savefile").Data));
        }

        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "services.db")));
    }
}
