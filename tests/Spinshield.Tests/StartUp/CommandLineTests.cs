/*
 * Drives the program's command line through Run and checks the exit code and the text on each
 * output. xUnit makes a new instance for each test, so every test has its own temporary directory
 * and the version numbers it expects start from an empty store. Tests that need a real save call
 * NewPlayerText first, then compare what a command did with what ServicesStore reads directly. The
 * exit codes expected are 0 for success, 1 for refused content and 2 for a bad argument.
 */
using System.Text;
using System.Text.Json;
using Spinshield.Tests.Harness;
using static Spinshield.Tests.Harness.CommandLineRun;

namespace Spinshield.Tests.StartUp;

/// <summary>The program's command line: the save commands and a headless run, against a temporary data directory.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// A subfolder that the fixture does not create, so a test can start with no store; the tests'
    /// own text files go beside it, not in it.
    /// </summary>
    private string DataDir => Path.Combine(dir.Path, "data");

    /// <summary>
    /// Starting the game on the directory is what writes the first save. The return value is read
    /// before the using disposes the game, so the save must already be committed once the harness
    /// is built.
    /// </summary>
    private string NewPlayerText()
    {
        using var rig = new GameHarness(StartUpGame.Options with { DataDirectory = DataDir });
        return ServicesStore.StoredText(DataDir)!;
    }

    [Fact]
    public void Show_prints_the_save_text_and_its_fields_and_says_so_when_there_is_none()
    {
        // Must run before NewPlayerText: a missing save is an ordinary answer with code 0, not an
        // error.
        var none = Run("save", "show", "--data-dir", DataDir);
        Assert.Equal(0, none.Code);
        Assert.Contains("No saved game yet", none.Out, StringComparison.Ordinal);

        var text = NewPlayerText();
        var shown = Run("save", "show", "--data-dir", DataDir);
        Assert.Equal(0, shown.Code);
        Assert.Contains(text, shown.Out, StringComparison.Ordinal);
        Assert.Contains("soundEnabled       1", shown.Out, StringComparison.Ordinal);
        Assert.Contains("Night Harbor", shown.Out, StringComparison.Ordinal);
        Assert.Contains("in use", shown.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void Export_then_import_round_trips_and_a_damaged_import_changes_nothing()
    {
        var text = NewPlayerText();
        var file = Path.Combine(dir.Path, "save.txt");
        Assert.Equal(0, Run("save", "export", file, "--data-dir", DataDir).Code);
        // Comparing bytes also catches a byte order mark or a line end added by the export.
        Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(file));

        var damaged = Path.Combine(dir.Path, "damaged.txt");
        File.WriteAllText(damaged, "5,lots,0");
        var refused = Run("save", "import", damaged, "--data-dir", DataDir);
        Assert.Equal(1, refused.Code);
        Assert.Contains("does not decode", refused.Err, StringComparison.Ordinal);
        Assert.Contains("field 2 (coins)", refused.Err, StringComparison.Ordinal);
        // The new player's start left two versions, so an unchanged count shows that the refused
        // import added none.
        Assert.Equal(2, ServicesStore.Versions(DataDir));
        Assert.Equal(text, ServicesStore.StoredText(DataDir));

        var edited = Path.Combine(dir.Path, "rich.txt");
        // The search starts at index 2 to pass the comma before the coins. In a text beginning
        // 5,0,0, it finds index 3, giving 5,999,0, and leaving the later fields in place.
        File.WriteAllText(edited, "5,999" + text[text.IndexOf(",0,", 2, StringComparison.Ordinal)..]);
        var imported = Run("save", "import", edited, "--data-dir", DataDir);
        Assert.Equal(0, imported.Code);
        Assert.Contains("as version 3", imported.Out, StringComparison.Ordinal);

        // The game takes the imported save at its next start.
        using var rig = new GameHarness(StartUpGame.Options with { DataDirectory = DataDir });
        Assert.Equal(999, rig.State.coins);
    }

    [Fact]
    public void History_lists_the_kept_versions_and_restore_brings_one_back_as_a_new_version()
    {
        var text = NewPlayerText();
        ServicesStore.Seed(DataDir, "5,77" + text[text.IndexOf(",0,", 2, StringComparison.Ordinal)..]);
        // Seeding stores even text that does not decode, which makes this version 4, after the
        // start's two and the 77 coins as version 3.
        ServicesStore.Seed(DataDir, "broken");

        var history = Run("save", "history", "--data-dir", DataDir);
        Assert.Equal(0, history.Code);
        var lines = history.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Newest first, so version 3 is at index 1.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("   4", lines[0], StringComparison.Ordinal);
        Assert.Contains("does not decode", lines[0], StringComparison.Ordinal);
        Assert.Contains("(current)", lines[0], StringComparison.Ordinal);
        Assert.Contains("5,77,", lines[1], StringComparison.Ordinal);

        var restored = Run("save", "restore", "3", "--data-dir", DataDir);
        Assert.Equal(0, restored.Code);
        Assert.StartsWith("5,77,", ServicesStore.StoredText(DataDir), StringComparison.Ordinal);
        // Restoring appends a copy as version 5; versions 3 and 4 stay, which the next two
        // commands rely on.
        Assert.Equal(5, ServicesStore.Versions(DataDir));

        // A version that is not kept is a bad argument; a kept one that does not decode is refused content.
        var missing = Run("save", "restore", "42", "--data-dir", DataDir);
        Assert.Equal(2, missing.Code);
        Assert.Contains("no version 42; the kept versions are 1 to 5", missing.Err, StringComparison.Ordinal);

        var damaged = Run("save", "restore", "4", "--data-dir", DataDir);
        Assert.Equal(1, damaged.Code);
        Assert.Contains("does not decode", damaged.Err, StringComparison.Ordinal);
        Assert.Equal(5, ServicesStore.Versions(DataDir));
    }

    [Fact]
    public void A_store_that_is_not_a_database_is_refused_with_its_reason()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "services.db"), "not a database at all, just text");
        var shown = Run("save", "show", "--data-dir", DataDir);
        Assert.Equal(1, shown.Code);
        Assert.Contains("left as it is", shown.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_takes_a_script_and_fails_a_step_on_demand()
    {
        var script = Path.Combine(dir.Path, "script.txt");
        // The dump comes a frame before the back key, so it shows the screen the failed read
        // leaves.
        File.WriteAllText(script, "12 dump\n13 key back\n");
        var run = Run("--headless", "--data-dir", DataDir, "--script", script, "--fail", "read", "--seed", "3");
        Assert.Equal(0, run.Code);
        // Parsing fails on anything after the JSON value, so the dump must be all that standard
        // output holds.
        var dump = JsonDocument.Parse(run.Out.Trim()).RootElement;
        Assert.Equal(0, dump.GetProperty("menuState").GetInt32());
        Assert.Equal("Savefile corrupted", dump.GetProperty("loadingText").GetString());

        var bad = Run("--headless", "--data-dir", DataDir, "--fail", "reed");
        Assert.Equal(2, bad.Code);
        Assert.Contains("unknown step \"reed\"", bad.Err, StringComparison.Ordinal);
    }
}
