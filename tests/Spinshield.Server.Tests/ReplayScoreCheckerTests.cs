/*
 * Calls ReplayScoreChecker directly, with no server, on one real recorded run, to see how it
 * answers when its only player is taken and when its time runs out.
 */
using System.Text;

namespace Spinshield.Server.Tests;

/// <summary>The checker's bounds: runs wait their turn only so long, and a run that plays too long is refused.</summary>
public sealed class ReplayScoreCheckerTests
{
    private static readonly Lazy<Replays.ReplayFile> Run = new(() => RecordedRun.Play(2, seed: 5));

    private static ScoreClaim Claim => new("ssh-lb-classic-twin", 2, null, Run.Value.Result.Score, Encoding.UTF8.GetBytes(Run.Value.Write()));

    [Fact]
    public async Task A_run_that_finds_every_player_busy_past_its_wait_is_answered_busy_not_refused()
    {
        using var checker = new ReplayScoreChecker(RecordedRun.Content, TimeSpan.FromSeconds(30), parallel: 1) { QueueWait = TimeSpan.Zero };
        // Left unawaited so that it still holds the single slot when the second claim asks; with a
        // QueueWait of zero, that one gives up at once.
        var first = checker.CheckAsync(Claim, CancellationToken.None);
        var second = await checker.CheckAsync(Claim, CancellationToken.None);
        Assert.True(second.Busy);
        Assert.False(second.Accepted);
        var done = await first;
        Assert.True(done.Accepted && done.Checked, done.Reason);

        // Its turn comes once the first is played.
        Assert.True((await checker.CheckAsync(Claim, CancellationToken.None)).Accepted);
    }

    [Fact]
    public async Task A_run_that_does_not_finish_within_the_time_limit_is_refused()
    {
        // With a limit of zero the time is spent before a whole match can be replayed, however
        // fast the machine.
        using var checker = new ReplayScoreChecker(RecordedRun.Content, TimeSpan.Zero, parallel: 1);
        var verdict = await checker.CheckAsync(Claim, CancellationToken.None);
        Assert.False(verdict.Accepted);
        Assert.False(verdict.Busy);
        Assert.Contains("within", verdict.Reason, StringComparison.Ordinal);
    }
}
