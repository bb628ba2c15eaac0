/*
 * Pins down when completions and database work happen: calls only queue, and the next scene step
 * runs the queue in call order. The tests record deliveries and look at them before and after each
 * Step. Others cover calls nested in a completion, the moment the database file appears, and work
 * still queued when the client is disposed.
 */
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

public sealed class CompletionTimingTests : IDisposable
{
    private readonly ClientHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void Every_completion_arrives_in_the_next_frame_step_and_never_inside_the_call()
    {
        var delivered = new List<string>();
        h.Client.SignIn(SignInInteractivity.PromptAllowed, s => delivered.Add("signin " + s));
        Assert.Empty(delivered);
        h.Step();
        Assert.Equal(new[] { "signin Success" }, delivered);

        SavedGameHandle? game = null;
        h.Client.OpenSavedGame("savefile", SavedGameDataSource.CacheOrNetwork, SavedGameConflictPolicy.MostRecentlySaved, (s, g) =>
        {
            delivered.Add("open " + s);
            game = g;
        });
        // Still only the sign-in entry, since the open has not been delivered yet.
        Assert.Single(delivered);
        h.Step();
        Assert.Equal("open Success", delivered[^1]);

        // Both calls are queued before a single step. The read reports one byte, the length just
        // committed.
        h.Client.CommitSavedGameUpdate(game, SavedGameMetadataChange.None, new byte[] { 1 }, (s, _) => delivered.Add("commit " + s));
        h.Client.ReadSavedGameData(game, (s, d) => delivered.Add($"read {s} {d.Length}"));
        Assert.Equal(2, delivered.Count);
        h.Step();

        // In call order, so the read sees the commit made before it.
        Assert.Equal(new[] { "commit Success", "read Success 1" }, delivered.Skip(2));
        // An extra frame shows that no completion is delivered twice.
        h.Step();
        Assert.Equal(4, delivered.Count);
    }

    [Fact]
    public void A_call_made_inside_a_completion_completes_in_the_frame_after()
    {
        RequestStatus? opened = null;
        // The first step delivers the sign-in, whose callback queues the open; that waits for the
        // second step and does not run in the same one.
        h.Client.SignIn(SignInInteractivity.PromptAllowed, _ =>
            h.Client.OpenSavedGame("savefile", SavedGameDataSource.CacheOrNetwork, SavedGameConflictPolicy.MostRecentlySaved, (s, _) => opened = s));

        h.Step();
        Assert.Null(opened);
        h.Step();
        Assert.Equal(RequestStatus.Success, opened);
    }

    [Fact]
    public void Nothing_touches_the_database_before_the_frame_runs()
    {
        h.Client.SignIn(SignInInteractivity.PromptAllowed, _ => { });
        h.Client.OpenSavedGame("savefile", SavedGameDataSource.CacheOrNetwork, SavedGameConflictPolicy.MostRecentlySaved, (_, _) => { });
        Assert.False(File.Exists(h.Client.DatabasePath));
        h.Step();
        Assert.True(File.Exists(h.Client.DatabasePath));
    }

    [Fact]
    public void Work_still_queued_when_the_client_closes_is_dropped_not_reopened()
    {
        h.SignIn();
        RequestStatus? status = null;
        h.Client.OpenSavedGame("savefile", SavedGameDataSource.CacheOrNetwork, SavedGameConflictPolicy.MostRecentlySaved, (s, _) => status = s);
        // The queued open still gets its callback, with InternalError, but must not create the
        // database. The sign-in before it leaves no file either, so the final check holds.
        h.Client.Dispose();
        h.Step();
        Assert.Equal(RequestStatus.InternalError, status);
        Assert.False(File.Exists(h.Client.DatabasePath));
    }
}
