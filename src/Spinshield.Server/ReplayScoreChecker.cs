using System.Diagnostics;
using System.Globalization;
using System.Text;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Replays;
using Spinshield.SceneSetup;

namespace Spinshield.Server;

/// <summary>
/// Checks a score by playing its run again: the replay is read, matched against the board (side
/// count, the day of a daily board) and the claimed score, then played headless with the game's
/// own engine and rules and the server's own content, frame by frame within a time limit. Only a run
/// that comes to exactly its recorded result, with the claimed score, is taken. A few runs are
/// played at once, at most one per two processors, so checks never starve the requests.
/// </summary>
public sealed class ReplayScoreChecker : IScoreChecker, IDisposable
{
    private readonly GameContent content;
    private readonly string fingerprint;
    private readonly TimeSpan limit;
    private readonly SemaphoreSlim slots;

    public ReplayScoreChecker(GameContent content, TimeSpan limit, int? parallel = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        this.content = content;
        this.limit = limit;
        fingerprint = ContentFingerprint.Of(content);
        var width = parallel ?? Math.Max(1, Environment.ProcessorCount / 2);
        slots = new SemaphoreSlim(width, width);
    }

    private long checkedRuns;

    /// <summary>Runs played again since start.</summary>
    public long Played => Interlocked.Read(ref checkedRuns);

    public async Task<ScoreVerdict> CheckAsync(ScoreClaim claim, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(claim);
        if (claim.Replay.Length == 0)
        {
            return ScoreVerdict.Refused("a score needs the replay of its run");
        }

        ReplayFile run;
        try
        {
            run = ReplayFile.Parse(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(claim.Replay));
        }
        catch (DecoderFallbackException)
        {
            return ScoreVerdict.Refused("the replay is not UTF-8 text");
        }
        catch (ReplayFormatException e)
        {
            return ScoreVerdict.Refused("the replay cannot be read: " + e.Message.ReplaceLineEndings(" "));
        }

        if (Mismatch(run, claim) is { } reason)
        {
            return ScoreVerdict.Refused(reason);
        }

        // A queue that does not move within its wait is answered "busy", not left to grow.
        if (!await slots.WaitAsync(QueueWait, cancel))
        {
            return ScoreVerdict.TooBusy("the server is busy playing other runs; send the score again shortly");
        }

        try
        {
            return await Task.Run(() => Replay(run, claim), cancel);
        }
        finally
        {
            slots.Release();
        }
    }

    /// <summary>How long a run waits for its turn to be played before the score is answered "busy".</summary>
    public TimeSpan QueueWait { get; init; } = TimeSpan.FromSeconds(30);

    public void Dispose() => slots.Dispose();

    private string? Mismatch(ReplayFile run, ScoreClaim claim)
    {
        if (!run.IsClassic)
        {
            return $"the replay is of a {run.Mode} run, not a classic one";
        }

        if (run.Sides != claim.Sides)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the run was played on {run.Sides} sides; the board is for {claim.Sides}");
        }

        if (claim.Day is { } day && (run.Mode != ReplayFile.ModeDaily || run.Day != day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)))
        {
            return $"the run is not the daily challenge of {day:yyyy-MM-dd}";
        }

        if (run.ScoreHandicap != 0 || run.BonusHandicap != 0 || run.TimeHandicap != 0f)
        {
            return "a continued run carries a score from the run before it, which its replay cannot show";
        }

        if (run.Content != fingerprint)
        {
            return $"the run was played with other rules (content {run.Content}; this server plays {fingerprint})";
        }

        if (run.Result.Score != claim.Score)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the replay ends with a score of {run.Result.Score}, not {claim.Score}");
        }

        return null;
    }

    private ScoreVerdict Replay(ReplayFile run, ScoreClaim claim)
    {
        var clock = Stopwatch.StartNew();
        using var log = new EngineLog(echo: false);
        try
        {
            using var replay = ReplayRun.Start(run, content, log);
            while (!replay.Finished)
            {
                if (clock.Elapsed > limit)
                {
                    return ScoreVerdict.Refused(string.Create(CultureInfo.InvariantCulture, $"the run did not finish playing again within {limit.TotalSeconds:0} s"));
                }

                replay.StepFrame();
            }

            replay.RunToEnd();
            Interlocked.Increment(ref checkedRuns);
            if (replay.Matches)
            {
                return new ScoreVerdict(true, true, null);
            }

            return replay.Result is { } played && played.Score == run.Result.Score && played.Frames == run.Result.Frames && played.Outcome == run.Result.Outcome
                ? ScoreVerdict.Refused("played again, the run ends with its score but in another state than recorded: its inputs or its end were changed")
                : replay.Result is { } other
                ? ScoreVerdict.Refused(string.Create(CultureInfo.InvariantCulture, $"played again, the run ends {ReplayFile.OutcomeName(other.Outcome)} with a score of {other.Score} after {other.Frames} frames, not as recorded ({claim.Score} after {run.Result.Frames} frames)"))
                : ScoreVerdict.Refused("played again, the run does not come to its recorded end");
        }
        catch (InvalidOperationException e)
        {
            return ScoreVerdict.Refused("the run could not be played again: " + e.Message.ReplaceLineEndings(" "));
        }
    }
}
