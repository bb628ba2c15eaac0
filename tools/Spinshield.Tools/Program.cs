/*
 * Dispatches on the first argument to one developer command and turns its outcome into the process
 * exit code. The chapter tuning table and the picture export are local functions below; the
 * puzzle, script and fuzz commands hand over to their own classes, which write to the console
 * writer passed in. Exit code 0 means the command finished, 1 that a scripted player failed to win
 * a recording meant to be won, and 2 bad arguments or a file or content error. Fuzzing supplies
 * its own code.
 */
using System.Globalization;
using Spinshield.Data;
using Spinshield.Engine.Rendering;
using Spinshield.SceneSetup;
using Spinshield.Story;
using Spinshield.Tests.Story;
using Spinshield.Tools;

// Developer tools that drive the game as the tests do, but answer a question instead of passing or failing.
const string Usage = "usage: Spinshield.Tools tuning [--seeds N] | why CHAPTER REACTION SEED | puzzle-tuning [--seeds N] [--screen WxH] | puzzle-scripts DIR | looks DIR | replay-scripts DIR | fuzz [CASES [SEED]]";
try
{
    // With no arguments the switch sees an empty string, which matches no command and so reaches
    // the usage text. A known command whose `when` guard rejects the argument count ends there
    // too.
    switch (args.Length > 0 ? args[0] : string.Empty)
    {
        case "tuning":
            var seeds = 8;
            // NumberStyles.None admits digits only, so "-3", "+3" and " 3" fail to parse. "--seeds
            // 0" parses but fails n > 0, and with three arguments it then lands in the error
            // branch.
            if (args.Length == 3 && args[1] == "--seeds" && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                seeds = n;
            }
            else if (args.Length != 1)
            {
                Console.Error.WriteLine("tuning: --seeds takes a whole number from 1");
                return 2;
            }

            Tuning(seeds);
            return 0;
        case "why" when args.Length == 4:
            // The reaction test is written !(reaction > 0f) because NaN parses as a float and
            // compares false with everything; reaction <= 0f would let it through.
            if (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var chapter) || chapter < 1 || chapter > 9
                || !float.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var reaction) || !(reaction > 0f)
                || !int.TryParse(args[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
            {
                Console.Error.WriteLine("why: a chapter 1 to 9, a reaction time in seconds above 0 and a whole-number seed");
                return 2;
            }

            // Chapters are typed from 1 but played from 0, so "why 9 0.45 5" plays index 8. The
            // wave printed below is shifted back up in the same way.
            var why = ChapterPlay.Play(chapter - 1, reaction, seed);
            Console.WriteLine(why.Won ? "won" : string.Create(CultureInfo.InvariantCulture, $"lost at wave {why.Wave + 1} after {why.Seconds:F1} s: {why.Struck}"));
            return 0;
        case "puzzle-tuning":
            var players = 3;
            var (w, h) = (1080, 1920);
            // Steps over flag and value pairs, so the options come in either order and a repeated
            // one overrides the earlier. A flag without a value gets an empty string, which fails
            // both parses and ends in the error.
            for (var i = 1; i < args.Length; i += 2)
            {
                var value = i + 1 < args.Length ? args[i + 1] : string.Empty;
                if (args[i] == "--seeds" && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p > 0)
                {
                    players = p;
                }
                else if (args[i] == "--screen" && value.Split('x') is [var sw, var sh]
                    && int.TryParse(sw, NumberStyles.None, CultureInfo.InvariantCulture, out var pw) && pw > 0
                    && int.TryParse(sh, NumberStyles.None, CultureInfo.InvariantCulture, out var ph) && ph > 0)
                {
                    (w, h) = (pw, ph);
                }
                else
                {
                    Console.Error.WriteLine("puzzle-tuning: --seeds takes a whole number from 1, --screen a size such as 1000x800");
                    return 2;
                }
            }

            PuzzleTuning.Table(players, Console.Out, w, h);
            return 0;
        case "puzzle-scripts" when args.Length == 2:
            return PuzzleScripts.Write(args[1], Console.Out) ? 0 : 1;
        case "looks" when args.Length == 2:
            Looks(args[1]);
            return 0;
        case "replay-scripts" when args.Length == 2:
            return ReplayScripts.Write(args[1], Console.Out) ? 0 : 1;
        case "fuzz" when args.Length <= 3:
            // Unlike the other commands, a number that does not parse falls back to a default here
            // instead of stopping: "fuzz 0" runs 300 cases. A seed of 0 is kept, since only the
            // case count must be positive.
            var cases = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var c) && c > 0 ? c : 300;
            var fuzzSeed = args.Length > 2 && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 24;
            return Fuzz.Run(cases, fuzzSeed, Console.Out);
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
{
    // Line breaks in the message become spaces, so the error stays on one line. Exception types
    // outside the filter above are not caught.
    Console.Error.WriteLine(e.Message.ReplaceLineEndings(" "));
    return 2;
}

// The tuning table: players reacting in 0.45 s and in 0.7 s, each on a few seeds of every chapter:
// wins, the time a win takes, the longest stretch without a spark per wave (the longest over the
// seeds), how long the slowest glanced spark took to leave, and whether enemies crowded each other
// or the top bar.
static void Tuning(int seeds)
{
    foreach (var reaction in new[] { 0.45f, 0.7f })
    {
        for (var level = 0; level < 9; level++)
        {
            // The step of 17 exceeds the highest level index, 8, so no two runs within one
            // reaction time share a seed: level 2 with s = 3 gives 1053. Both reaction times reuse
            // the same seeds, which keeps their rows comparable. ToList matters because the lazy
            // query would replay the chapters each time it is read.
            var runs = Enumerable.Range(0, seeds).Select(s => ChapterPlay.Play(level, reaction, 1000 + (17 * s) + level)).ToList();
            var wins = runs.Where(r => r.Won).ToList();
            // Average, Min and Max throw on an empty list, so a chapter nobody won shows 0 and
            // "-".
            var time = wins.Count > 0 ? wins.Average(r => r.Seconds) : 0;
            var range = wins.Count > 0 ? $"{wins.Min(r => r.Seconds):F0}-{wins.Max(r => r.Seconds):F0} s" : "-";
            // A loss in a run of 299 s or longer gets a "t": wave index 2 prints as "3" after 40 s
            // and as "3t" after 299.5 s.
            var lostAt = string.Join(",", runs.Where(r => !r.Won).Select(r => (r.Wave + 1) + (r.Seconds >= 299f ? "t" : string.Empty)));
            var waves = runs.Max(r => r.WaveGaps.Length);
            // Runs can hold different numbers of waves. With lengths 3 and 5, the last two columns
            // come from the second run alone; the longest run reaches every w, so Max always has a
            // value.
            var gaps = string.Join(" ", Enumerable.Range(0, waves).Select(w => runs.Where(r => r.WaveGaps.Length > w).Max(r => r.WaveGaps[w]).ToString("F1", CultureInfo.InvariantCulture)));
            var glance = runs.Max(r => r.LongestGlance);
            var crowded = runs.Any(r => r.Crowded) ? "crowded" : "clear";
            var band = runs.Max(r => r.Band);
            // A mean of the runs' shares, so a short run weighs as much as a long one.
            var free = runs.Average(r => r.SparkFreeShare);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot {reaction:F2} chapter {level + 1}: won {wins.Count}/{seeds}, mean win {time:F0} s ({range}), lost at waves [{lostAt}]; no spark in play {free:P0} of the time; longest spark-free stretch per wave [{gaps}] s; slowest glance out {glance:F1} s; enemies {crowded}, widest band {band:P0}"));
        }
    }
}

// Every enemy look painted from its recipe (with its edge), every background and every speaker's portrait, as PNG files to look at.
static void Looks(string directory)
{
    Directory.CreateDirectory(directory);
    var content = GameContent.Load(GameContent.DefaultDirectory);
    foreach (var bg in content.CreateBackgrounds())
    {
        PngEncoder.Save(bg.backgroundTexture!, Path.Combine(directory, $"background-{bg.itemID}.png"));
    }

    foreach (var level in content.Levels)
    {
        PngEncoder.Save(level.speakerSprite!.Texture, Path.Combine(directory, $"speaker-{level.levelID}.png"));
    }

    var looks = content.StoryMatch.looks;
    // The names here become the file names. The list is written by hand, so a look added to the
    // content is not painted until it is added here.
    foreach (var (name, recipe) in new (string, EnemyLookRecipe)[] { ("square", looks.square), ("doubleShooter", looks.doubleShooter), ("defender", looks.defender), ("shield", looks.shield), ("barrel", looks.barrel) })
    {
        PngEncoder.Save(EnemyPainter.Paint(recipe), Path.Combine(directory, $"enemy-{name}.png"));
        PngEncoder.Save(EnemyPainter.PaintEdge(recipe), Path.Combine(directory, $"enemy-{name}-edge.png"));
    }

    // Counts every PNG in the directory, including those left from earlier runs.
    Console.WriteLine($"{Directory.GetFiles(directory, "*.png").Length} pictures in {directory}");
}
