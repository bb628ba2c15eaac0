/*
 * Checks how the command line and the content loader answer inputs that could block, never end or
 * spill text into the error line. The constructor lays out a pipe, an oversized script, a response
 * file and a plain file in a temporary directory, anew for each test case, and the tests reach
 * them by path or through {tmp}. Tests that hand over a pipe or a device run the call on a worker
 * task with a wait of 30 seconds, so a hang becomes a failed test.
 */
using System.Diagnostics;
using Spinshield.Data;
using Spinshield.SceneSetup;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Saving;

/// <summary>
/// The exit codes and their one line: bad arguments 2, refused content (and a store that cannot
/// be made) 1; inputs that are pipes, devices, directories or too long refused at once without
/// being read; an argument's line breaks and a response file's content never spill into the line.
/// </summary>
public sealed class ExitCodeTableTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public ExitCodeTableTests()
    {
        // .NET has no call of its own for making a FIFO, so the mkfifo tool does it. Waiting for
        // its exit ensures that the pipe exists before a test uses it.
        using var mk = Process.Start(new ProcessStartInfo("mkfifo", Path.Combine(dir.Path, "fifo")) { RedirectStandardError = true })!;
        mk.WaitForExit();
        // The line is 63 bytes with its newline, so 300,000 of them make the 18900000 bytes that
        // the table expects, above the limit of 16777216.
        File.WriteAllText(Path.Combine(dir.Path, "big-script.txt"), string.Concat(Enumerable.Repeat("# a long comment line that pads the script well past its limit\n", 300_000)));
        // If the response file were expanded, its last line would be an unknown argument and would
        // be quoted in the error.
        File.WriteAllText(Path.Combine(dir.Path, "secret.rsp"), "--frames\n5\nsecret-password-1234\n");
        File.WriteAllText(Path.Combine(dir.Path, "plain"), "a file");
    }

    public void Dispose() => dir.Dispose();

    private string Data => Path.Combine(dir.Path, "data");

    /// <summary>
    /// Rows give the arguments, the exit code and the start of the error line. The doubled
    /// backslash in a message expects a line break in an argument to be printed as a backslash and
    /// an n.
    /// </summary>
    public static TheoryData<string[], int, string> Table() => new()
    {
        { ["--headless", "--screenshot", "{tmp}/shot.png"], 2, "--screenshot: a headless run draws nothing, so there is no picture to save; leave out --headless to take one." },
        { ["--headless", "--frames", "3", "--script", "/dev/zero"], 2, "--script \"/dev/zero\": is a device, not a regular file." },
        { ["--headless", "--frames", "3", "--script", "{tmp}/fifo"], 2, "--script \"{tmp}/fifo\": is a pipe (FIFO), not a regular file." },
        { ["--headless", "--frames", "3", "--script", "{tmp}/big-script.txt"], 2, "--script \"{tmp}/big-script.txt\": is 18900000 bytes, more than the 16777216 allowed." },
        { ["--headless", "--frames", "3", "--log", "{tmp}/fifo"], 2, "--log \"{tmp}/fifo\": is a pipe (FIFO) that nobody reads, so writing to it would wait for ever." },
        { ["save", "import", "/dev/zero"], 2, "save import FILE \"/dev/zero\": is a device, not a regular file." },
        { ["save", "import", "{tmp}/fifo"], 2, "save import FILE \"{tmp}/fifo\": is a pipe (FIFO), not a regular file." },
        { ["replay", "import", "/dev/zero"], 2, "replay import FILE \"/dev/zero\": is a device, not a regular file." },
        { ["replay", "import", "{tmp}/fifo"], 2, "replay import FILE \"{tmp}/fifo\": is a pipe (FIFO), not a regular file." },
        { ["--frames\n3", "--headless"], 2, "Unrecognized command or argument '--frames\\n3'. (see --help)" },
        { ["save", "import", "{tmp}/two\nlines.txt"], 2, "save import FILE \"{tmp}/two\\nlines.txt\": there is no such file." },
        { ["@{tmp}/secret.rsp"], 2, "Unrecognized command or argument '@{tmp}/secret.rsp'. (see --help)" },
        { ["--headless", "--frames", "3", "--data-dir", "{tmp}/plain/data"], 1, "--data-dir: Cannot create the data directory {tmp}/plain/data:" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public async Task Each_case_has_its_code_and_one_line_and_never_waits_on_a_file(string[] args, int code, string line)
    {
        var tmp = dir.Path;
        var given = args.Select(a => a.Replace("{tmp}", tmp, StringComparison.Ordinal)).ToArray();
        // A row that brings its own --data-dir keeps it; the others get Data, so that no case
        // falls back to the player's usual directory.
        var withData = given.Contains("--data-dir") ? given : [.. given, "--data-dir", Data];
        var output = new StringWriter();
        var error = new StringWriter();
        // Opening a pipe without a partner blocks, and a device such as /dev/zero has no end.
        // WaitAsync throws after 30 seconds, though it does not stop the blocked run.
        var run = await Task.Run(() => GameCommandLine.Run(withData, output, error)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(code, run);
        var only = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the start is compared, because the row for the data directory goes on with the
        // system's own reason.
        Assert.StartsWith(line.Replace("{tmp}", tmp, StringComparison.Ordinal), only, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-password", error.ToString() + output, StringComparison.Ordinal);
        // This is how the frames of a .NET stack trace begin, so an exception printed whole would
        // be caught.
        Assert.DoesNotContain("   at ", only, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Save_export_to_a_pipe_nobody_reads_is_refused_at_once_and_to_standard_output_through_a_pipe_is_written()
    {
        using (new GameHarness(SavingGame.On(Data)))
        {
        }

        var output = new StringWriter();
        var error = new StringWriter();
        var fifo = Path.Combine(dir.Path, "fifo");
        // Opening a pipe for writing waits for a reader, and none exists here, so the command has
        // to refuse without an ordinary open.
        var code = await Task.Run(() => GameCommandLine.Run(["save", "export", fifo, "--data-dir", Data], output, error)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(2, code);
        Assert.Equal($"save export FILE \"{fifo}\": is a pipe (FIFO) that nobody reads, so writing to it would wait for ever.", error.ToString().Trim());

        // /dev/stdout names the real output of a process, which the StringWriter used above cannot
        // stand for, so this case goes through GameProcess.
        var run = await Release.GameProcess.Game(null, "save", "export", "/dev/stdout", "--data-dir", Data);
        Assert.Equal(0, run.Code);
        Assert.StartsWith(ServicesStore.StoredText(Data)!, run.Out, StringComparison.Ordinal);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_store_that_cannot_be_written_refuses_import_and_restore_with_its_own_line_and_exit_1()
    {
        using (new GameHarness(SavingGame.On(Data)))
        {
        }

        var text = ServicesStore.StoredText(Data);
        var import = Path.Combine(dir.Path, "import.txt");
        // Changes a field so that the import differs from what is stored while still decoding. The
        // refusal then has to come from the store, which the last assertion in the loop confirms.
        File.WriteAllText(import, text!.Replace("5,0,", "5,77,", StringComparison.Ordinal));
        Skip.IfNot(StoreFiles.MakeReadOnly(Data), "the store stays writable for this user here (no chattr)");
        try
        {
            foreach (var args in new[] { new[] { "save", "import", import }, new[] { "save", "restore", "1" } })
            {
                var output = new StringWriter();
                var error = new StringWriter();
                Assert.Equal(1, GameCommandLine.Run([.. args, "--data-dir", Data], output, error));
                var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains("cannot be used", line, StringComparison.Ordinal);
                Assert.Contains("readonly database", line, StringComparison.Ordinal);
                Assert.DoesNotContain("does not decode", line, StringComparison.Ordinal);
            }
        }
        finally
        {
            // Undone in the finally block so that a failed assertion does not leave files that
            // clean-up cannot remove.
            StoreFiles.MakeWritable(Data);
        }

        Assert.Equal(text, ServicesStore.StoredText(Data));
    }

    [Theory]
    [InlineData("/dev/zero", "is a device, not a regular file")]
    [InlineData("fifo", "is a pipe (FIFO), not a regular file")]
    [InlineData("huge", "is 5000002 bytes, more than the 4194304 allowed")]
    public async Task A_content_file_that_is_a_device_a_pipe_or_huge_is_refused_at_once_naming_it(string kind, string problem)
    {
        var content = Path.Combine(dir.Path, "content");
        Directory.CreateDirectory(content);
        // With the rest of the content intact, shape.json is the one file that can cause the
        // failure.
        TestContent.CopyShippedTo(content);
        var shape = Path.Combine(content, "shape.json");
        // Neither moving a file nor creating a link replaces an existing one, so the shipped file
        // has to go first.
        File.Delete(shape);
        switch (kind)
        {
            case "fifo":
                File.Move(Path.Combine(dir.Path, "fifo"), shape);
                break;
            case "huge":
                // Two braces and 5,000,000 spaces make 5000002 bytes. It is valid JSON, so its
                // size is the reason for the refusal.
                File.WriteAllText(shape, "{" + new string(' ', 5_000_000) + "}");
                break;
            default:
                // Here kind is itself the link's target, so /dev/zero is reached through a link
                // and must still be recognised as a device.
                File.CreateSymbolicLink(shape, kind);
                break;
        }

        var e = await Assert.ThrowsAsync<ContentException>(() => Task.Run(() => GameContent.Load(content)).WaitAsync(TimeSpan.FromSeconds(30)));
        // The exception carries the bare file name, not the path under the temporary directory.
        Assert.Equal("shape.json", e.File);
        Assert.Equal(problem, e.Problem);
    }
}
