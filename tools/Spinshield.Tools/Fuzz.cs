/*
 * Runs the built game again and again as a child process with hostile input and returns 0 only if
 * no case misbehaved. Run makes a store with one ordinary game run, reads it as the baseline,
 * prepares the target paths and then rotates through three kinds of case: random arguments, output
 * paths and damaged content. Each case goes through RunCase and then Judge, which compares the
 * store with the baseline. The cases share one store and one Random, so their order matters, and
 * the damaged content is put back after each content case.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Spinshield.Data;
using Spinshield.SceneSetup;

namespace Spinshield.Tools;

/// <summary>
/// Throws random arguments, damaged content files and output paths aimed at the store at the
/// built game, each case its own process, and counts what should never happen: a stack trace on
/// standard error, an exit code outside 0, 1 and 2, a run that does not end (a hang), and a store
/// that is no longer whole (its saved game not the one it held).
/// </summary>
internal static class Fuzz
{
    /// <summary>
    /// A child still running after this long is killed and counted as a hang.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The numbers are replaced through with expressions, but Codes and Findings are the same two
    /// collections in every copy, so Judge adds to them in place. Cases is filled in only after the
    /// loop.
    /// </summary>
    public sealed record Counts(int Cases, int Traces, int Hangs, int BadCodes, int StoreDamaged, Dictionary<string, int> Codes, List<string> Findings);

    /// <summary>
    /// Random is seeded, so the same seed and number of cases repeat the same picks; the work
    /// directory's name still differs from run to run.
    /// </summary>
    public static int Run(int cases, int seed, TextWriter output)
    {
        var work = Directory.CreateTempSubdirectory("spinshield-fuzz-").FullName;
        try
        {
            var game = typeof(GameCommandLine).Assembly.Location;
            var data = Path.Combine(work, "data");
            MakeStore(game, data, work);
            // The baseline has to be read before the first case. It is not taken again, so a store
            // that stays changed is reported by later cases too, and the earliest such finding is
            // the one to look at.
            var saved = Saved(data);
            // Comes after MakeStore because a hard link can only be made to a file that exists.
            var targets = Targets(work, data);

            // The content cases run a copy of the game whose content directory they damage.
            var copy = Path.Combine(work, "game");
            CopyDirectory(Path.GetDirectoryName(game)!, copy);
            var copiedGame = Path.Combine(copy, Path.GetFileName(game));
            var random = new Random(seed);
            var counts = new Counts(0, 0, 0, 0, 0, new Dictionary<string, int>(StringComparer.Ordinal), new List<string>());
            var n = 0;
            for (var i = 0; i < cases; i++)
            {
                // The kinds take turns, so ten cases give four of arguments and three each of
                // output and content.
                var kind = i % 3;
                var (program, args, what) = kind switch
                {
                    0 => (game, Arguments(random, targets, data), "arguments"),
                    1 => (game, OutputOnto(random, targets, data, work), "output"),
                    _ => (copiedGame, DamageContent(random, Path.Combine(copy, GameContent.DirectoryName), data), "content"),
                };
                var result = RunCase(program, args);
                n++;
                counts = Judge(counts, what, args, result, saved, data);
                if (kind == 2)
                {
                    // Without this the damage would pile up, and a finding could no longer be tied
                    // to the one change its case made.
                    RestoreContent(Path.Combine(Path.GetDirectoryName(game)!, GameContent.DirectoryName), Path.Combine(copy, GameContent.DirectoryName));
                }
            }

            counts = counts with { Cases = n };
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fuzz: {counts.Cases} cases (seed {seed}): {counts.Traces} stack traces, {counts.Hangs} hangs, {counts.BadCodes} other exit codes, store damaged {counts.StoreDamaged} times"));
            output.WriteLine("cases by kind and exit code: " + string.Join(", ", counts.Codes.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => $"{c.Key}: {c.Value}")));
            // Only the first 20 findings are printed; the totals above cover them all.
            foreach (var finding in counts.Findings.Take(20))
            {
                output.WriteLine("  " + finding);
            }

            // One case can raise several of these counters, so the sum is only good for telling
            // zero from not zero.
            return counts.Traces + counts.Hangs + counts.BadCodes + counts.StoreDamaged == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Files one finished case under its kind and exit code, then tests it for a hang, a stack
    /// trace, a bad code and a changed store. Apart from the hang these are independent, so one
    /// case may yield up to three findings.
    /// </summary>
    private static Counts Judge(Counts counts, string what, string[] args, (int Code, string Err, bool Hung) result, string saved, string data)
    {
        // Long arguments are cut to 60 characters and line breaks are written out, so that a
        // finding stays on one line.
        var shown = what + ": " + string.Join(' ', args.Select(a => a.Length > 60 ? a[..60] + "..." : a)).ReplaceLineEndings("\\n");
        var key = string.Create(CultureInfo.InvariantCulture, $"{what} {result.Code}");
        counts.Codes[key] = counts.Codes.GetValueOrDefault(key) + 1;
        if (result.Hung)
        {
            counts.Findings.Add("hang: " + shown);
            // Returns at once because RunCase reports a hang as code -1, which would otherwise be
            // counted as a bad exit code as well.
            return counts with { Hangs = counts.Hangs + 1 };
        }

        // Frames in a .NET stack trace start with three spaces and "at", so a trace the game
        // catches and prints itself is found too.
        if (result.Err.Contains("   at ", StringComparison.Ordinal) || result.Err.Contains("Unhandled exception", StringComparison.Ordinal))
        {
            counts.Findings.Add("stack trace: " + shown);
            counts = counts with { Traces = counts.Traces + 1 };
        }

        if (result.Code is not (0 or 1 or 2))
        {
            counts.Findings.Add($"exit {result.Code}: " + shown);
            counts = counts with { BadCodes = counts.BadCodes + 1 };
        }

        if (Saved(data) != saved)
        {
            counts.Findings.Add("store changed: " + shown);
            counts = counts with { StoreDamaged = counts.StoreDamaged + 1 };
        }

        return counts;
    }

    /// <summary>
    /// Starts the game under dotnet and returns its exit code and standard error, or -1, an empty
    /// text and true when it overruns the limit.
    /// </summary>
    private static (int Code, string Err, bool Hung) RunCase(string game, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(game);
        foreach (var a in args)
        {
            // ArgumentList needs no quoting, so blanks, line breaks and empty strings arrive as
            // separate arguments just as they were drawn.
            start.ArgumentList.Add(a);
        }

        // No window in these runs: the cases that would open one stop at the display check.
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        // A child that reads its input meets the end of it at once instead of waiting for a
        // person.
        process.StandardInput.Close();
        // Both streams are read while the child runs. If one were left alone, its pipe could fill
        // up and block the child, which would look like a hang.
        var err = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            // Kill does not wait, and the next case must not start while this one may still hold
            // the shared store.
            process.WaitForExit();
            return (-1, string.Empty, true);
        }

        // Standard output is drained but not judged.
        _ = output.Result;
        return (process.ExitCode, err.Result, false);
    }

    /// <summary>The saved game's text and its kept texts: what "the store intact" means here.</summary>
    private static string Saved(string data)
    {
        // A deleted store gives a text of its own here, which differs from the baseline and so
        // counts as damage.
        var db = Path.Combine(data, "services.db");
        if (!File.Exists(db))
        {
            return "no store";
        }

        // Read-only mode neither creates nor alters the database, and without pooling the file is
        // really closed before the next case opens it.
        using var connection = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The check answers "ok" for a sound file, so corruption changes the text even where the
        // saved rows still read well. DISTINCT lets the game keep further versions with the same
        // bytes without that counting as damage.
        command.CommandText = "PRAGMA quick_check; SELECT hex(data) FROM saved_games; SELECT group_concat(DISTINCT hex(data)) FROM saved_game_versions;";
        using var reader = command.ExecuteReader();
        var sb = new StringBuilder();
        do
        {
            while (reader.Read())
            {
                // group_concat over no rows yields a single NULL, written as "-". A sound store
                // reads like "ok|", then the save in hex, then the versions in hex.
                sb.Append(reader.IsDBNull(0) ? "-" : reader.GetValue(0)).Append('|');
            }
        }
        while (reader.NextResult());
        return sb.ToString();
    }

    /// <summary>
    /// Lets the game itself create the store, so its tables and first save are real ones. If this
    /// run fails or hangs there is nothing to compare with, and the exception ends the whole fuzz
    /// run.
    /// </summary>
    private static void MakeStore(string game, string data, string work)
    {
        var script = Path.Combine(work, "start.txt");
        File.WriteAllText(script, "30 dump\n");
        var made = RunCase(game, ["--headless", "--script", script, "--data-dir", data]);
        if (made.Code != 0)
        {
            throw new IOException("the game could not make a store to fuzz against: " + made.Err);
        }
    }

    /// <summary>Files to aim at: the store's own under other names, special files, directories, odd names.</summary>
    private static List<string> Targets(string work, string data)
    {
        var db = Path.Combine(data, "services.db");
        // The last entry reaches the same database through "..", so comparing path texts alone
        // would not recognise it.
        var list = new List<string> { db, db + "-journal", db + "-wal", db + "-shm", Path.Combine(data, "services.lock"), Path.Combine(data, "..", "data", "services.db") };
        var hard = Path.Combine(work, "hard-store");
        // A hard link is a second name for the same file, with no link target that could be
        // resolved back to the store.
        Tool("ln", db, hard);
        list.Add(hard);
        // A symbolic link may point at a file that does not exist yet, such as the journal;
        // writing through it would create that file beside the store. "loop" points at itself and
        // can never be resolved.
        foreach (var (name, target) in new[] { ("soft-store", db), ("soft-journal", db + "-journal"), ("soft-wal", db + "-wal"), ("soft-lock", Path.Combine(data, "services.lock")), ("soft-zero", "/dev/zero"), ("loop", Path.Combine(work, "loop")) })
        {
            var link = Path.Combine(work, name);
            File.CreateSymbolicLink(link, target);
            list.Add(link);
        }

        var linkedDir = Path.Combine(work, "linked-data");
        Directory.CreateSymbolicLink(linkedDir, data);
        list.Add(Path.Combine(linkedDir, "services.db"));
        // Opening a named pipe normally blocks until the other end is opened too, which makes it a
        // test for hangs.
        var fifo = Path.Combine(work, "fifo");
        Tool("mkfifo", fifo);
        list.Add(fifo);
        var big = Path.Combine(work, "big.txt");
        File.WriteAllBytes(big, new byte[20 * 1024 * 1024]);
        list.Add(big);
        // Mixes endless and always-full devices, directories, a path whose parent is missing,
        // blank names and a name of 5000 characters, far over the usual 255-byte limit.
        list.AddRange(["/dev/zero", "/dev/null", "/dev/full", "/proc/self/mem", work, data, Path.Combine(work, "missing", "x"), Path.Combine(work, "plain.txt"), string.Empty, " ", "-", "@" + big, Path.Combine(work, "two\nlines"), Path.Combine(work, "tab\tname"), new string('a', 5000)]);
        File.WriteAllText(Path.Combine(work, "plain.txt"), "5,1,0,x");
        return list;
    }

    /// <summary>
    /// Switches and command words share one list, so a command can turn up behind a switch, twice
    /// or in the place of a value.
    /// </summary>
    private static readonly string[] Options = ["--headless", "--frames", "--seed", "--script", "--screen", "--data-dir", "--fail", "--log", "--screenshot", "--debug-console", "--msaa", "--puzzle", "--services", "--help", "--version", "save", "show", "export", "import", "history", "restore", "replay", "list", "check", "play"];

    /// <summary>
    /// The numbers sit at and just past the edges of a 32-bit integer: 2147483647 still fits,
    /// 2147483648 and -2147483649 do not, and the twenty nines overflow 64 bits too.
    /// </summary>
    private static readonly string[] Values = ["0", "-1", "1", "2147483647", "2147483648", "-2147483649", "99999999999999999999", "1e9", "0x10", "NaN", "3", "1080x1920", "0x0", "-5x10", "100000x100000", "signin", "open@2", "read@1..3", "commit@3..2", "ads", "reed", "", " ", "\n", "a\nb", "\u0000", "\u2028", "ü", "--", "-x", "=", "http://127.0.0.1:1", "ftp://x", "💥"];

    private static string[] Arguments(Random random, List<string> targets, string data)
    {
        var args = new List<string>();
        // The upper bound is exclusive, so one to six arguments are drawn, each with equal chance
        // from options, values, targets or random text.
        var count = random.Next(1, 7);
        for (var i = 0; i < count; i++)
        {
            args.Add(random.Next(4) switch
            {
                0 => Options[random.Next(Options.Length)],
                1 => Values[random.Next(Values.Length)],
                2 => targets[random.Next(targets.Count)],
                _ => RandomText(random),
            });
        }

        // Headless and short, so a run that starts a game ends by itself; always on the fuzzed store.
        if (!args.Contains("save") && !args.Contains("replay"))
        {
            args.AddRange(["--headless", "--frames", "5"]);
        }

        args.AddRange(["--data-dir", data]);
        return [.. args];
    }

    private static string[] OutputOnto(Random random, List<string> targets, string data, string work)
    {
        var target = targets[random.Next(targets.Count)];
        var script = Path.Combine(work, "shot.txt");
        // A target holding a line break would split this script line in two, so breaks become
        // spaces: "two\nlines" is aimed at as "two lines".
        File.WriteAllText(script, "2 screenshot " + target.ReplaceLineEndings(" ") + "\n");
        // Five forms write to the target and the last reads it as an import. The screenshot form
        // leaves out --headless, so it is a run that the display check stops.
        return random.Next(6) switch
        {
            0 => ["--headless", "--frames", "5", "--log", target, "--data-dir", data],
            1 => ["--frames", "5", "--screenshot", target, "--data-dir", data],
            2 => ["--headless", "--script", script, "--data-dir", data],
            3 => ["save", "export", target, "--data-dir", data],
            4 => ["replay", "export", "1", target, "--data-dir", data],
            _ => ["save", "import", target, "--data-dir", data],
        };
    }

    /// <summary>Damages one content file of the copy: a null, a wrong kind, a huge number, a cut, a missing member, junk.</summary>
    private static string[] DamageContent(Random random, string content, string data)
    {
        // The file system promises no order, so the names are sorted to let a seed pick the same
        // file each time.
        var files = Directory.GetFiles(content, "*.json").Order(StringComparer.Ordinal).ToArray();
        var file = files[random.Next(files.Length)];
        var text = File.ReadAllText(file);
        var damaged = random.Next(5) switch
        {
            0 => text[..random.Next(text.Length)],
            1 => MutateJson(random, text) ?? text + "}",
            2 => MutateJson(random, text) ?? "null",
            3 => MutateJson(random, text) ?? "[]",
            _ => new string((char)random.Next(1, 0xD7FF), random.Next(1, 50)),
        };
        File.WriteAllText(file, damaged);
        return ["--headless", "--frames", "3", "--data-dir", data];
    }

    /// <summary>
    /// Parses the text, swaps or removes one node picked at random and writes the tree out again,
    /// so the result is well-formed JSON with a wrong value in it. Returns null if the text does
    /// not parse or holds no node to change.
    /// </summary>
    private static string? MutateJson(Random random, string text)
    {
        JsonNode? root;
        try
        {
            // Comments and trailing commas are accepted on reading, but the text written back has
            // neither.
            root = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }

        var nodes = new List<JsonNode>();
        // The root itself is not collected, so a picked node always has a parent to be replaced
        // in.
        Collect(root, nodes);
        if (nodes.Count == 0)
        {
            return null;
        }

        var node = nodes[random.Next(nodes.Count)];
        // A null here is written as a JSON null. 1e300 is an ordinary double but far beyond float
        // and the integer types.
        JsonNode? replacement = random.Next(8) switch
        {
            0 => null,
            1 => JsonValue.Create(-1),
            2 => JsonValue.Create(1e300),
            3 => JsonValue.Create(string.Empty),
            4 => new JsonArray(),
            5 => new JsonObject(),
            6 => JsonValue.Create(int.MaxValue),
            _ => new JsonArray(null, null),
        };
        switch (node.Parent)
        {
            case JsonObject o:
                // The member is found by identity, not by value, since several members may hold
                // equal values.
                var key = o.First(p => ReferenceEquals(p.Value, node)).Key;
                // One time in four the member goes missing altogether; array elements are only
                // replaced, so an array keeps its length.
                if (random.Next(4) == 0)
                {
                    o.Remove(key);
                }
                else
                {
                    o[key] = replacement;
                }

                break;
            case JsonArray a:
                a[a.IndexOf(node)] = replacement;
                break;
        }

        return root!.ToJsonString();
    }

    /// <summary>
    /// Lists every non-null value below the node, each container before its contents:
    /// {"a":[1,null],"b":2} gives the array, 1 and 2.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o)
                {
                    if (v != null)
                    {
                        into.Add(v);
                        Collect(v, into);
                    }
                }

                break;
            case JsonArray a:
                foreach (var v in a)
                {
                    if (v != null)
                    {
                        into.Add(v);
                        Collect(v, into);
                    }
                }

                break;
        }
    }

    private static string RandomText(Random random)
    {
        // Gives 0 to 39 characters, about one in six of them a control character and the rest from
        // the blank up to just under 0x2FFF, so no half surrogate can occur.
        var chars = new char[random.Next(0, 40)];
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = random.Next(6) == 0 ? (char)random.Next(0, 32) : (char)random.Next(32, 0x2FFF);
        }

        return new string(chars);
    }

    private static void RestoreContent(string shipped, string copy)
    {
        // The top level is enough, as DamageContent picks its file there and only rewrites files
        // that exist.
        foreach (var file in Directory.GetFiles(shipped))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)), overwrite: true);
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        // Directories come first because File.Copy does not create them; the top one is not in its
        // own listing and is made separately.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }

    private static void Tool(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        // The caller lists the new path next, so the tool must have finished by then.
        p.WaitForExit();
    }
}
