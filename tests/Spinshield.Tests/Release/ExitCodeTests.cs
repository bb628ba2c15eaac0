/*
 * Holds the exit codes of ExitCodes.Table against three things: real runs, the --help text and the
 * README. Cases yields each run as a delegate with its expected code, and the first test calls
 * them one after another in this process. The second test looks for each code and meaning in both
 * texts, then reads the README's list back to make sure that it holds the same codes in the same
 * order.
 */
using System.Text.RegularExpressions;
using Spinshield.SceneSetup;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Release;

/// <summary>The one table of exit codes: the code, --help and the README give it alike, and each code is what a run of its kind ends with.</summary>
public sealed partial class ExitCodeTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Inside this class the name File means this helper, which is why the framework's class is
    /// written out as System.IO.File.
    /// </summary>
    private string File(string name, string text)
    {
        var path = Path.Combine(dir.Path, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The cases share this one data folder, so later runs find what earlier ones left there.
    /// </summary>
    private string Data => Path.Combine(dir.Path, "data");

    /// <summary>Runs of every kind the table names, with the code each must end with.</summary>
    private IEnumerable<(string What, int Code, Func<int> Run)> Cases()
    {
        // Both outputs are thrown away, because only the exit code matters here.
        int Line(params string[] args) => GameCommandLine.Run(args, new StringWriter(), new StringWriter());

        yield return ("the version", 0, () => Line("--version"));
        yield return ("a headless run", 0, () => Line("--headless", "--frames", "5", "--data-dir", Data));
        yield return ("a save shown", 0, () => Line("save", "show", "--data-dir", Data));
        yield return ("a damaged save imported", 1, () => Line("save", "import", File("bad.txt", "5,lots,0"), "--data-dir", Data));
        yield return ("a script step not carried out", 1, () => Line("--headless", "--data-dir", Data, "--script", File("s.txt", "5 click \"Nope\"\n")));
        // Calls GameRunner directly with a GameOptions object, which lets ContentDirectory point
        // at the broken copy.
        yield return ("a broken content file", 1, () =>
            GameRunner.Run(new GameOptions { Headless = true, Frames = 2, DataDirectory = Data, ContentDirectory = BrokenContent() }, new StringWriter(), new StringWriter()));
        yield return ("an unknown option", 2, () => Line("--no-such-option"));
        yield return ("a negative frame count", 2, () => Line("--headless", "--frames", "-1"));
        yield return ("a missing script", 2, () => Line("--headless", "--data-dir", Data, "--script", Path.Combine(dir.Path, "none.txt")));
    }

    /// <summary>
    /// Copies the default content and then spoils one file, so the rest of the folder is complete
    /// and the failure can only come from shop.json, whose JSON stops after the colon.
    /// </summary>
    private string BrokenContent()
    {
        var copy = Path.Combine(dir.Path, "content");
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(Spinshield.SceneSetup.GameContent.DefaultDirectory))
        {
            System.IO.File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        }

        System.IO.File.WriteAllText(Path.Combine(copy, "shop.json"), "{ \"this is\": ");
        return copy;
    }

    [Fact]
    public void Every_code_of_the_table_is_what_its_runs_end_with()
    {
        var seen = new HashSet<int>();
        foreach (var (what, code, run) in Cases())
        {
            Assert.True(run() == code, $"{what}: expected exit {code}");
            seen.Add(code);
        }

        // Comparing sets works both ways: a code added to the table without a case here fails, and
        // so does a case whose code the table lacks.
        Assert.Equal(ExitCodes.Table.Select(e => e.Code).ToHashSet(), seen);
    }

    [Fact]
    public void The_help_and_the_readme_give_the_table_of_the_code()
    {
        var help = new StringWriter();
        Assert.Equal(0, GameCommandLine.Run(["--help"], help, new StringWriter()));
        var readme = System.IO.File.ReadAllText(Path.Combine(ReleaseBuildTests.RepositoryRoot(), "README.md"));
        // The help may wrap a meaning over several lines or indent it; turning each run of white
        // space into one space lets the plain search still find it. The README is not treated so,
        // and its meanings must stay on one line.
        var helpText = Spaces().Replace(help.ToString(), " ");
        foreach (var (code, meaning) in ExitCodes.Table)
        {
            Assert.Contains($"{code} {meaning}", helpText, StringComparison.Ordinal);
            Assert.Contains($"- `{code}` {meaning}", readme, StringComparison.Ordinal);
        }

        // No other code is listed in the README's table.
        var section = readme[readme.IndexOf("### Exit codes", StringComparison.Ordinal)..];
        // The slice begins with the heading's own "#", which has no newline before it, so the
        // search finds the next heading. One must follow in the README, or the index is -1 and the
        // slice throws.
        section = section[..section.IndexOf("\n#", StringComparison.Ordinal)];
        var listed = Regex.Matches(section, @"^- `(\d+)`", RegexOptions.Multiline).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        // This compares sequences, so the order and any repeated entry count too.
        Assert.Equal(ExitCodes.Table.Select(e => e.Code), listed);
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
