/*
 * Runs a client under a fault plan and checks that planned calls fail while earlier ones succeed.
 * The theory makes four calls of one step and compares the outcomes with the call numbers; the
 * facts look at what a failure leaves behind, which is unchanged stored bytes after a commit and
 * an empty array after a read. Every test makes its own ClientHarness.
 */
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

public sealed class FaultTests
{
    /// <summary>
    /// Call 1 covers a step that fails from the outset, and call 3 one that has to work twice
    /// first.
    /// </summary>
    public static TheoryData<string, int> StepsAndCalls() => new()
    {
        { "signin", 1 }, { "signin", 3 },
        { "open", 1 }, { "open", 3 },
        { "read", 1 }, { "read", 3 },
        { "commit", 1 }, { "commit", 3 },
    };

    [Theory]
    [MemberData(nameof(StepsAndCalls))]
    public void A_planned_step_succeeds_before_its_call_number_and_fails_from_it_on(string step, int from)
    {
        using var h = new ClientHarness(FaultPlan.Parse(new[] { $"{step}@{from}" }));

        // The steps before the planned one run once, fault-free, to reach it.
        SavedGameHandle? game = null;
        if (step is "read" or "commit")
        {
            game = h.SignInAndOpen();
        }
        else if (step == "open")
        {
            Assert.Equal(SignInStatus.Success, h.SignIn());
        }

        var outcomes = new List<bool>();
        for (var call = 1; call <= 4; call++)
        {
            outcomes.Add(step switch
            {
                "signin" => h.SignIn() == SignInStatus.Success,
                "open" => OpenSucceeds(h),
                "read" => h.Read(game).Status == RequestStatus.Success,
                _ => h.Commit(game, new byte[] { (byte)call }).Status == RequestStatus.Success,
            });
        }

        // With from 3 the expected outcomes are true, true, false, false; with from 1 all four are
        // false.
        Assert.Equal(Enumerable.Range(1, 4).Select(call => call < from), outcomes);
        // The log line shows that the plan caused the failure, not some other error that also
        // gives a status other than Success.
        Assert.Contains(h.Log.Lines, l => l.Contains("fails as planned", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_commit_leaves_the_stored_bytes_as_they_were()
    {
        using var h = new ClientHarness(FaultPlan.Parse(new[] { "commit@2" }));
        var game = h.SignInAndOpen();
        // This is commit call 1, one below the planned 2, so it must go through and supply the
        // bytes that the failed call may not touch.
        Assert.Equal(RequestStatus.Success, h.Commit(game, new byte[] { 1, 1 }).Status);
        var (status, handle) = h.Commit(game, new byte[] { 2 });
        Assert.NotEqual(RequestStatus.Success, status);
        Assert.Null(handle);
        Assert.Equal(new byte[] { 1, 1 }, h.Read(game).Data);
    }

    [Fact]
    public void A_failed_read_gives_no_bytes()
    {
        // A step named without a number fails from call 1 on.
        using var h = new ClientHarness(FaultPlan.Parse(new[] { "read" }));
        var game = h.SignInAndOpen();
        var (status, data) = h.Read(game);
        Assert.NotEqual(RequestStatus.Success, status);
        Assert.Empty(data);
    }

    private static bool OpenSucceeds(ClientHarness h)
    {
        var (status, game) = h.Open();
        // A handle must come with Success and be null otherwise, so callers may test either one.
        Assert.Equal(status == RequestStatus.Success, game != null);
        return status == RequestStatus.Success;
    }
}
