/*
 * Exercises the replay text format and the commands that list, export, import and check runs.
 * PlayedStore plays one match once for the whole class, and the tests share its store, its run and
 * its scratch directory; a test that needs to add a run does so in another data directory.
 * Commands go through Cli as a user would type them, or straight to ReplayCommands where the rules
 * have to come from a changed content directory. The refusal tests for import compare the bytes of
 * the store before and after. The format tests start from the sound text of BuildGood.
 */
using System.Text;
using Spinshield.Data;
using Spinshield.Platform.GameServices;
using Spinshield.Replays;
using Spinshield.SceneSetup;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Match;

namespace Spinshield.Tests.Replays;

/// <summary>The replay commands on a store with one played match, and replay files good and bad.</summary>
public sealed class ReplayFileTests : IClassFixture<ReplayFileTests.PlayedStore>
{
    private readonly PlayedStore played;

    public ReplayFileTests(PlayedStore played) => this.played = played;

    /// <summary>A store in which one classic match was played and lost, its game closed; and that run's file.</summary>
    public sealed class PlayedStore : IDisposable
    {
        /// <summary>
        /// Owned by the fixture: the store, the run's file and the scratch files of the tests all
        /// lie under it until Dispose.
        /// </summary>
        private readonly TempDirectory directory = new();

        /// <summary>
        /// As a class fixture this runs once, before the first test. What the tests need from the
        /// recorder is copied into properties inside the using block, because the game is gone
        /// afterwards.
        /// </summary>
        public PlayedStore()
        {
            // The block ends the game before any test opens the same data directory through the
            // commands or reads its database file.
            using (var rig = new GameHarness(MatchGame.Options with { Seed = 5, DataDirectory = Data }))
            {
                ReplayRecordingTests.PlayClassic(rig, 4, seed: 2, maxFrames: 60 * 15);
                Run = rig.Game.Recorder.Finished!;
                FinalState = rig.Game.Recorder.FinishedState!;
                // A null id means the run never reached the store. Stopping here gives one clear
                // failure in place of many confusing ones in the tests.
                Id = rig.Game.Recorder.FinishedId ?? throw new InvalidOperationException("the run was not kept");
            }

            File.WriteAllText(ReplayPath, Run.Write());
        }

        public string Data => Path.Combine(directory.Path, "data");

        public string ReplayPath => Path.Combine(directory.Path, "run.replay");

        public ReplayFile Run { get; }

        public string FinalState { get; }

        public long Id { get; }

        /// <summary>
        /// Builds a path and creates nothing. The directory is shared by the whole class, so a name
        /// must not be used by two tests for different content.
        /// </summary>
        public string Scratch(string name) => Path.Combine(directory.Path, name);

        public void Dispose() => directory.Dispose();
    }

    private static (int Code, string Output, string Error) Cli(params string[] args) => CommandLineRun.Run(args);

    /// <summary>
    /// Follows one run the whole way round: store, exported file, a second store, parsed text and a
    /// new simulation, which must end in the state the fixture recorded.
    /// </summary>
    [Fact]
    public void A_kept_run_is_listed_exported_imported_and_checked_to_its_result()
    {
        var list = Cli("replay", "list", "--data-dir", played.Data);
        Assert.Equal(0, list.Code);
        Assert.Contains($"4 sides, score {played.Run.Result.Score}", list.Output, StringComparison.Ordinal);

        var exported = played.Scratch("exported.replay");
        Assert.Equal(0, Cli("replay", "export", played.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), exported, "--data-dir", played.Data).Code);
        Assert.Equal(played.Run.Write(), File.ReadAllText(exported));

        // Nothing has been written here yet, so the import has to set up the store itself and the
        // imported run is the only one in it.
        var other = played.Scratch("other-data");
        var import = Cli("replay", "import", exported, "--data-dir", other);
        Assert.Equal(0, import.Code);
        using (var db = ServicesDatabase.Open(other))
        {
            var kept = Assert.Single(db.Replays.List());
            var again = ReplayFile.Parse(db.Replays.Text(kept.Id)!);
            var verdict = ReplayRun.Check(again, TestContent.Shipped);
            Assert.True(verdict.Matches);
            Assert.Equal(played.FinalState, verdict.FinalState);
        }

        // Check needs no data directory: it works on the file and the content alone.
        var check = Cli("replay", "check", exported);
        Assert.Equal(0, check.Code);
        Assert.Contains("The replay matches.", check.Output, StringComparison.Ordinal);
        Assert.Contains($"score {played.Run.Result.Score}", check.Output, StringComparison.Ordinal);
        Assert.Equal(string.Empty, check.Error);
    }

    [Fact]
    public void A_scripted_match_with_a_resize_is_recorded_by_the_program_and_checks_to_its_result()
    {
        using var dir = new TempDirectory();
        var data = Path.Combine(dir.Path, "data");
        var save = Path.Combine(dir.Path, "save.txt");
        // The save goes into the same data directory that the scripted run uses next, so the
        // program starts from it.
        File.WriteAllText(save, PlayerSave.Text(100, "0.2|1.0|2.0|3.0|4.0|5.0|6.0", "0.0.0.0.0.0.0.0.0"));
        var imported = Cli("save", "import", save, "--data-dir", data);
        Assert.True(imported.Code == 0, imported.Error);
        var script = Path.Combine(dir.Path, "match.script");
        // The side button is clicked by its label, so the number is read from the shipped content
        // and the script still finds the button if the offered counts change.
        var sides = TestContent.Shipped.Classic.screens.sideCounts[1];
        // Lines start with a frame number and stand in rising order. The resize at 130 falls
        // inside the match, between two turns; the pause at 190 is lifted by the second press at
        // 220; back at 400 ends the match, so there is a finished run to export.
        File.WriteAllText(script, $"20 click \"Classic\"\n50 click \"{sides}\"\n100 key left\n130 screen 720 1280\n160 key right\n190 key pause\n220 key pause\n260 key left\n400 key back\n");
        var run = Cli("--headless", "--seed", "4", "--script", script, "--data-dir", data);
        Assert.True(run.Code == 0, run.Error);

        var file = Path.Combine(dir.Path, "match.replay");
        // The data directory is new and one match was played in it, so its run has id 1.
        var exported = Cli("replay", "export", "1", file, "--data-dir", data);
        Assert.True(exported.Code == 0, exported.Error);
        var text = File.ReadAllText(file);
        Assert.Contains(" screen 720 1280\n", text, StringComparison.Ordinal);
        Assert.Contains(" do pause key\n", text, StringComparison.Ordinal);
        var check = Cli("replay", "check", file);
        Assert.True(check.Code == 0, check.Output + check.Error);
    }

    /// <summary>The shipped content with one rule value of the classic match changed, as another version of the game has it.</summary>
    private static TempDirectory ChangedContent()
    {
        // The caller owns the returned directory and has to dispose it.
        var changed = new TempDirectory();
        TestContent.CopyShippedTo(changed.Path);
        var classic = Path.Combine(changed.Path, "classic.json");
        var text = File.ReadAllText(classic);
        // Swaps the first spawnSpeed value by plain text: everything from after the colon to the
        // next comma, brace or line end becomes 3.25. A line reading "spawnSpeed": 2, would become
        // "spawnSpeed": 3.25, with its comma kept, so the file stays valid JSON as long as the
        // value is a plain number.
        var at = text.IndexOf("\"spawnSpeed\"", StringComparison.Ordinal);
        Assert.True(at >= 0);
        var colon = text.IndexOf(':', at);
        var end = text.IndexOfAny([',', '}', '\n'], colon);
        File.WriteAllText(classic, text[..(colon + 1)] + " 3.25" + text[end..]);
        return changed;
    }

    [Fact]
    public void A_changed_rule_value_makes_the_check_fail_with_the_words_a_player_sees()
    {
        using var changed = ChangedContent();

        var output = new StringWriter();
        var error = new StringWriter();
        // The replay file is the sound one and the content alone differs, so the failure can only
        // come from the rules. The line has to start with the mismatch text and may say more after
        // it.
        var code = new ReplayCommands(played.Data, output, error, changed.Path).Check(played.ReplayPath);
        Assert.Equal(1, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(ReplayVerdict.MismatchText, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case spoils one half and leaves the other sound: a forged file against the shipped
    /// rules, or the true file against changed rules.
    /// </summary>
    [Theory]
    [InlineData("a forged score")]
    [InlineData("other rules")]
    public void An_import_that_does_not_play_to_its_result_is_refused_and_keeps_nothing(string what)
    {
        using var changed = ChangedContent();
        var file = played.ReplayPath;
        var content = GameContent.DefaultDirectory;
        if (what == "a forged score")
        {
            // A side count's best place goes to the highest score: a file that claims more than its run made.
            var r = played.Run.Result;
            var text = played.Run.Write();
            var line = FormattableString.Invariant($"result lost {r.Score} {r.Bonus} {r.Coins} {r.State}\n");
            // Replace changes nothing when it finds no match. This makes sure the line is there,
            // so the file written below really is forged.
            Assert.Contains(line, text, StringComparison.Ordinal);
            file = played.Scratch("forged.replay");
            File.WriteAllText(file, text.Replace(line, FormattableString.Invariant($"result lost {r.Score + 500} {r.Bonus} {r.Coins} {r.State}\n"), StringComparison.Ordinal));
            // The forged file still parses and carries the raised score, so the refusal below
            // comes from playing the run and not from the parser.
            Assert.Equal(r.Score + 500, ReplayFile.Load(file).Result.Score);
        }
        else
        {
            content = changed.Path;
        }

        var before = StoreBytes();
        var output = new StringWriter();
        var error = new StringWriter();
        var code = new ReplayCommands(played.Data, output, error, content).Import(file);

        Assert.Equal(1, code);
        Assert.Equal(ReplayVerdict.MismatchText, Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(string.Empty, output.ToString());
        Assert.Equal(before, StoreBytes());
        // This call gives the command line no content directory, so only the forged file can be
        // tried this way; the true file would match the shipped rules and be accepted.
        if (what == "a forged score")
        {
            var cli = Cli("replay", "import", file, "--data-dir", played.Data);
            Assert.Equal(1, cli.Code);
            Assert.Equal(ReplayVerdict.MismatchText, cli.Error.TrimEnd());
            Assert.Equal(before, StoreBytes());
        }
    }

    /// <summary>
    /// Gives pairs of a name and a text. All but the garbage are cut or changed from one good text,
    /// so each has a single thing wrong with it.
    /// </summary>
    public static TheoryData<string, string> BadFiles()
    {
        var good = BuildGood();
        var lines = good.Split('\n');
        // The two lines after this one are the first events. BuildGood writes three, so both can
        // be overwritten, and frame 900 then stands before frame 5.
        var events = Array.FindIndex(lines, l => l == "events");
        var outOfOrder = (string[])lines.Clone();
        outOfOrder[events + 1] = "900 down 10 10";
        outOfOrder[events + 2] = "5 up";
        // The replacements depend on the exact words of the format, such as the version line and
        // the events line; if those change, the text stays good and the case tests nothing. The
        // size case adds a line of MaxBytes characters, which together with the rest goes over the
        // limit.
        return new TheoryData<string, string>
        {
            { "truncated", good[..(good.Length * 2 / 3)] },
            { "garbage", "\u0001\u0002PK\u0003 not a replay at all" },
            { "wrong version", good.Replace("spinshield-replay 1", "spinshield-replay 7", StringComparison.Ordinal) },
            { "events out of order", string.Join('\n', outOfOrder) },
            { "over the size limit", good.Replace("events\n", "events\n" + new string('#', ReplayFile.MaxBytes) + "\n", StringComparison.Ordinal) },
            { "unknown event", good.Replace("events\n", "events\n3 jump 1 2\n", StringComparison.Ordinal) },
            { "no result", good[..good.IndexOf("result ", StringComparison.Ordinal)] },
        };
    }

    /// <summary>A sound replay text with a few events, written by the format itself.</summary>
    private static string BuildGood() => new ReplayFile
    {
        GameVersion = "1.0.0",
        Content = "0123456789abcdef",
        Mode = ReplayFile.ModeClassic,
        Random = new Engine.RandomState(1, 2, 3, 4),
        RecordedAt = new DateTimeOffset(2027, 1, 4, 5, 0, 0, TimeSpan.Zero),
        ScreenWidth = 1080,
        ScreenHeight = 1920,
        CameraSize = 9.6f,
        CameraY = -0.7f,
        Clock = 3.25f,
        Sides = 3,
        Events = [new RunEvent(10, RunEventKind.PointerDown, 100, 200), new RunEvent(11, RunEventKind.PointerUp, 0, 0), new RunEvent(30, RunEventKind.Key, (int)Engine.InputEventKind.KeyLeft, 0)],
        Result = new RunResult(RunOutcome.Lost, 3, 1, 4, 40, "00112233445566ff"),
    }.Write();

    /// <summary>
    /// Comparing text with text covers every field the format writes, without naming them here.
    /// </summary>
    [Fact]
    public void The_format_reads_back_what_it_writes()
    {
        var good = BuildGood();
        var parsed = ReplayFile.Parse(good);
        Assert.Equal(good, parsed.Write());
        Assert.Equal(3, parsed.Events.Count);
        Assert.Equal(RunEventKind.Key, parsed.Events[2].Kind);
    }

    [Fact]
    public void Ten_minutes_of_dragging_every_frame_stay_under_the_size_limit_and_read_back()
    {
        // The busiest steady input there is: the pointer held and moved on every frame, a press and
        // a release every second, screen pixels with fractions as a touch screen gives them.
        const int frames = 60 * 60 * 10;
        // There are 35,999 moves, 600 presses and 600 releases, 37,199 events in all, so the list
        // never has to grow.
        var events = new List<RunEvent>(frames + 1300);
        for (var f = 2; f <= frames; f++)
        {
            // Within a frame the press comes before the move and the release after it, so the
            // events stay in order. The pointer goes down at frame 2, up at 50 and down again at
            // 62.
            if (f % 60 == 2)
            {
                events.Add(new RunEvent(f, RunEventKind.PointerDown, 1012.75f, 1877.5f));
            }

            events.Add(new RunEvent(f, RunEventKind.PointerMove, 1000.25f + (f % 70), 1800.75f - (f % 90)));
            if (f % 60 == 50)
            {
                events.Add(new RunEvent(f, RunEventKind.PointerUp, 0, 0));
            }
        }

        // Borrows the header values of the good replay, so the events and the frame count are all
        // that differ. Frames is raised to the length of the run because the events now reach up
        // to it.
        var good = ReplayFile.Parse(BuildGood());
        var text = new ReplayFile
        {
            GameVersion = good.GameVersion,
            Content = good.Content,
            Mode = good.Mode,
            Random = good.Random,
            RecordedAt = good.RecordedAt,
            ScreenWidth = good.ScreenWidth,
            ScreenHeight = good.ScreenHeight,
            CameraSize = good.CameraSize,
            CameraY = good.CameraY,
            Clock = good.Clock,
            Sides = good.Sides,
            Events = events,
            Result = good.Result with { Frames = frames },
        }.Write();
        // The limit is in bytes, so the encoded length is measured and not the number of
        // characters.
        Assert.True(Encoding.UTF8.GetByteCount(text) < ReplayFile.MaxBytes, $"{Encoding.UTF8.GetByteCount(text)} bytes");
        Assert.Equal(events.Count, ReplayFile.Parse(text).Events.Count);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_one_line_and_the_store_is_left_as_it_was(string what, string text)
    {
        // The case name makes the file name, for example wrong-version.replay, which keeps the
        // cases apart in the shared directory.
        var file = played.Scratch(what.Replace(' ', '-') + ".replay");
        File.WriteAllBytes(file, Encoding.UTF8.GetBytes(text));
        var before = StoreBytes();

        // Check is given the data directory as well, so the comparison at the end covers both
        // commands.
        foreach (var command in new[] { "import", "check" })
        {
            var (code, _, error) = Cli("replay", command, file, "--data-dir", played.Data);
            Assert.Equal(1, code);
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("not a replay this game can play", line, StringComparison.Ordinal);
        }

        Assert.Equal(before, StoreBytes());
    }

    /// <summary>
    /// Reads the whole database file, so a run added, a pin or any other change written to it shows
    /// up as a difference.
    /// </summary>
    private byte[] StoreBytes() => File.ReadAllBytes(Path.Combine(played.Data, ServicesDatabase.FileName));
}
