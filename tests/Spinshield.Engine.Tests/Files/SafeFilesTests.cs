/*
 * Tests SafeFiles and FileFacts against real files, links, pipes and devices made in a temporary
 * directory for each test. Calls that could block on a pipe or an endless device go through
 * Quickly, which runs them on their own thread and hands back the exception for the test to
 * examine. Pipes and hard links come from the mkfifo and ln programs, so those tests need a
 * Unix-like system. The refusal messages are compared word for word or by their beginning, so a
 * change of wording in SafeFiles must be made here too.
 */
using System.Diagnostics;
using Spinshield.Engine.Files;

namespace Spinshield.Engine.Tests.Files;

/// <summary>
/// Files a player names: inputs are read only as regular files within their limit (a pipe, a
/// device or a directory refused at once, never waited on), outputs are checked on the file really
/// opened before a byte changes, and temporary files are always new.
/// </summary>
public sealed class SafeFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so fixed names such as "store" or "fifo" do
    /// not collide between tests.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("spinshield-files-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string At(string name) => Path.Combine(dir, name);

    /// <summary>Runs <paramref name="work"/> and fails the test if it has not ended within a few seconds (it would be waiting on the file).</summary>
    private static Exception? Quickly(Action work)
    {
        // A thread of its own, so a busy pool cannot hold the work back; a read that waits on its file never comes back at all.
        var task = Task.Factory.StartNew(
            () =>
            {
                // The exception is returned as a value, so the task never faults and Wait does not
                // wrap it in an AggregateException; null means the work ended normally.
                try
                {
                    work();
                    return null;
                }
                catch (Exception e)
                {
                    return e;
                }
            },
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
        // The limit is generous so that a slow machine does not fail the test; after it, Result is
        // ready at once.
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)), "the read waited on the file instead of refusing it");
        return task.Result;
    }

    /// <summary>
    /// The name is fixed, so a test can call this once: mkfifo fails on a name that exists, and the
    /// exit code check would then fail the test.
    /// </summary>
    private string MakeFifo()
    {
        var path = At("fifo");
        using var mk = Process.Start(new ProcessStartInfo("mkfifo", path) { RedirectStandardError = true })!;
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
        return path;
    }

    /// <summary>
    /// Static data cannot know the instance's directory, so "{dir}" and "{fifo}" stand in for paths
    /// that the test fills in when it runs.
    /// </summary>
    public static TheoryData<string, string> NotRegular() => new()
    {
        { "/dev/zero", "is a device, not a regular file" },
        { "/dev/null", "is a device, not a regular file" },
        { "{dir}", "is a directory, not a regular file" },
        { "{fifo}", "is a pipe (FIFO), not a regular file" },
    };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void A_device_a_pipe_or_a_directory_is_refused_at_once_and_never_read(string name, string problem)
    {
        var path = name.Replace("{dir}", dir, StringComparison.Ordinal);
        if (name == "{fifo}")
        {
            path = MakeFifo();
        }

        var e = Quickly(() => SafeFiles.ReadRegular(path, 1024));
        var refused = Assert.IsType<FileRefusedException>(e);
        Assert.Equal(problem, refused.Message);
        // InputProblem must give the same words as the exception, here without an attempt to read.
        Assert.Equal(problem, SafeFiles.InputProblem(path));
    }

    /// <summary>
    /// The limit is inclusive: 10 bytes pass a limit of 10 and 11 do not, and an empty file is read
    /// as an empty array.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(5_000_000, 4096, false)]
    public void A_file_is_read_up_to_its_limit_and_a_longer_one_is_refused_with_its_length(int length, int limit, bool read)
    {
        var path = At("input.bin");
        var bytes = new byte[length];
        // Random content makes the comparison catch bytes that are lost, shifted or left at zero.
        Random.Shared.NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        if (read)
        {
            Assert.Equal(bytes, SafeFiles.ReadRegular(path, limit));
            return;
        }

        var e = Assert.Throws<FileRefusedException>(() => SafeFiles.ReadRegular(path, limit));
        Assert.Equal(length, e.Length);
        Assert.Equal($"is {length} bytes, more than the {limit} allowed", e.Message);
    }

    [Fact]
    public void A_link_to_a_device_is_refused_as_the_device()
    {
        var link = At("zero-link");
        File.CreateSymbolicLink(link, "/dev/zero");
        Assert.Equal("is a device, not a regular file", Assert.IsType<FileRefusedException>(Quickly(() => SafeFiles.ReadRegular(link, 100))).Message);
    }

    [Fact]
    public void Hard_and_symbolic_links_share_the_identity_of_their_file_and_other_files_do_not()
    {
        var file = At("store");
        File.WriteAllText(file, "the store");
        var hard = At("hard");
        Link(file, hard);
        var soft = At("soft");
        File.CreateSymbolicLink(soft, file);
        var copy = At("copy");
        // The copy has the same content but is a file of its own, so identity cannot rest on
        // content.
        File.Copy(file, copy);

        var identity = FileFacts.Of(file);
        Assert.Equal(FileKind.Regular, identity.Kind);
        Assert.True(identity.SameFileAs(FileFacts.Of(hard)));
        Assert.True(identity.SameFileAs(FileFacts.Of(soft)));
        Assert.False(identity.SameFileAs(FileFacts.Of(copy)));
        // OfName looks at the name itself and sees the link, where Of follows it to the regular
        // file.
        Assert.Equal(FileKind.SymbolicLink, FileFacts.OfName(soft).Kind);
        Assert.Equal(FileKind.Missing, FileFacts.Of(At("none")).Kind);
        // Two missing files never count as the same, even under one name; otherwise a missing
        // forbidden file would match any other missing one.
        Assert.False(FileFacts.Of(At("none")).SameFileAs(FileFacts.Of(At("none"))));
    }

    [Fact]
    public void An_output_that_is_a_forbidden_file_under_any_name_is_refused_untouched()
    {
        var file = At("store");
        File.WriteAllText(file, "the store");
        var hard = At("hard");
        Link(file, hard);
        var soft = At("soft");
        File.CreateSymbolicLink(soft, hard);
        var forbidden = FileFacts.Of(file);

        // The names cover the file itself, a hard link, a symbolic link to that hard link, and a
        // path with a "." step in it, so comparing path strings would not be enough.
        foreach (var name in new[] { file, hard, soft, Path.Combine(dir, ".", "hard") })
        {
            var e = Assert.Throws<FileRefusedException>(() => SafeFiles.OpenOutput(name, f => f.SameFileAs(forbidden)));
            Assert.StartsWith("is one of the game's own store files", e.Message, StringComparison.Ordinal);
        }

        // The content is still whole, so the refusal came before any truncation.
        Assert.Equal("the store", File.ReadAllText(file));

        // Any other file is written from its beginning, a longer old content cut off.
        var other = At("other.txt");
        File.WriteAllText(other, "a much longer old content");
        using (var stream = SafeFiles.OpenOutput(other, f => f.SameFileAs(forbidden)))
        {
            stream.Write("new"u8);
        }

        Assert.Equal("new", File.ReadAllText(other));
    }

    [Fact]
    public void An_output_onto_a_directory_or_a_pipe_is_refused_without_waiting()
    {
        // Dispose closes the stream should the open succeed, in which case Quickly returns null
        // and the type check fails.
        Assert.Equal("is a directory, not a file to write", Assert.IsType<FileRefusedException>(Quickly(() => SafeFiles.OpenOutput(dir).Dispose())).Message);
        var fifo = MakeFifo();
        Assert.Equal("is a pipe (FIFO) that nobody reads, so writing to it would wait for ever", Assert.IsType<FileRefusedException>(Quickly(() => SafeFiles.OpenOutput(fifo).Dispose())).Message);
    }

    [Fact]
    public async Task A_pipe_someone_reads_is_written()
    {
        var fifo = MakeFifo();
        // Opening a pipe for reading blocks until a writer opens it, so the reader needs a thread
        // of its own while the test goes on to open the other end.
        var reading = Task.Factory.StartNew(
            () =>
            {
                using var reader = new FileStream(fifo, FileMode.Open, FileAccess.Read);
                using var text = new StreamReader(reader);
                return text.ReadToEnd();
            },
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);

        // The reader opens in its own time; until it has, the pipe is refused at once.
        FileStream? stream = null;
        var deadline = DateTime.UtcNow.AddMinutes(1);
        while (stream == null && DateTime.UtcNow < deadline)
        {
            try
            {
                stream = SafeFiles.OpenOutput(fifo);
            }
            catch (FileRefusedException)
            {
                await Task.Delay(10);
            }
        }

        // A using block accepts null, so a missed deadline is reported by the assertion inside.
        // Leaving the block closes the writing end, which is what lets ReadToEnd finish; the await
        // below must therefore come after it.
        using (stream)
        {
            Assert.NotNull(stream);
            stream!.Write("through the pipe"u8);
        }

        Assert.Equal("through the pipe", await reading.WaitAsync(TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public void A_temporary_file_is_new_each_time_beside_its_target_and_never_an_existing_name()
    {
        var target = At("settings.json");
        // Both files are open at once, so the second name has to be chosen while the first is in
        // use.
        var (first, firstPath) = SafeFiles.CreateTemporary(target);
        var (second, secondPath) = SafeFiles.CreateTemporary(target);
        first.Dispose();
        second.Dispose();
        Assert.NotEqual(firstPath, secondPath);
        Assert.Equal(dir, Path.GetDirectoryName(firstPath));
        Assert.StartsWith(".settings.json.", Path.GetFileName(firstPath), StringComparison.Ordinal);
        // The name is a dot, the target's file name, 16 lowercase hex digits and ".tmp".
        Assert.Matches(@"^\.settings\.json\.[0-9a-f]{16}\.tmp$", Path.GetFileName(secondPath));

        // The name a temporary file was made under is never opened again: made new or not at all.
        Assert.Throws<IOException>(() => new FileStream(firstPath, FileMode.CreateNew, FileAccess.Write).Dispose());
    }

    /// <summary>
    /// Without -s, ln makes a hard link: a second name for the same file, which must lie on the
    /// same file system.
    /// </summary>
    private static void Link(string file, string link)
    {
        using var ln = Process.Start(new ProcessStartInfo("ln", [file, link]) { RedirectStandardError = true })!;
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }
}
