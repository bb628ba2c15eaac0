/*
 * Checks which calls need an activated client and which need a signed-in player, and when screen
 * requests are raised. It builds its own scene and client because ClientHarness activates the
 * client in its constructor, while here each test decides whether to call Activate. Requested
 * screens are collected in a list through the ScreenRequested event, and Step runs the frame in
 * which queued work is delivered.
 */
using Spinshield.Engine;
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

public sealed class ActivationAndScreenTests : IDisposable
{
    private readonly TempDirectory dir = new();
    private readonly Scene scene = new();
    private readonly EngineLog log = new(echo: false);
    private readonly LocalGameServicesClient client;
    private readonly List<GameServicesScreen> shown = new();

    public ActivationAndScreenTests()
    {
        client = new LocalGameServicesClient(scene.Completions, dir.Path, log: log);
        client.ScreenRequested += shown.Add;
        client.Initialize(new GameServicesConfiguration { SavedGamesEnabled = true });
    }

    public void Dispose()
    {
        client.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void The_screens_are_requested_in_the_next_frame()
    {
        SignIn();
        client.Activate();
        client.ShowLeaderboards();
        client.ShowAchievements();
        Assert.Empty(shown);
        Step();
        Assert.Equal(new[] { GameServicesScreen.Leaderboards, GameServicesScreen.Achievements }, shown);
    }

    [Fact]
    public void Until_the_client_is_active_scores_progress_and_screens_do_not_reach_it()
    {
        // Signed in but not activated: the score, the progress report and the screen request are
        // refused with a log line each, while achievement steps and event counts still go through.
        SignIn();
        client.ReportLeaderboardScore(10, "twin");
        client.ReportAchievementProgress("boooo", 100);
        client.ShowAchievements();
        client.IncrementAchievement("frenzy", 1);
        client.IncrementEvent("ev", 1);
        Step();

        Assert.Empty(shown);
        Assert.Empty(client.GetLeaderboards());
        Assert.Equal(new[] { "frenzy" }, client.GetAchievements().Select(a => a.Id));
        Assert.Equal(1, client.GetEventCount("ev"));
        Assert.Equal(3, log.Lines.Count(l => l.Contains("not the active game service", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_signed_in_player_nothing_is_recorded()
    {
        // The opposite case, active but not signed in, where event counts are not recorded either.
        client.Activate();
        client.IncrementEvent("event_savefile_error", 1);
        client.ReportLeaderboardScore(10, "twin");
        Step();
        Assert.Equal(0, client.GetEventCount("event_savefile_error"));
        Assert.Empty(client.GetLeaderboards());
    }

    private void Step() => scene.Step(1 / 60f);

    private void SignIn()
    {
        // The callback with its assertion runs inside the Step that follows, not inside SignIn.
        client.SignIn(SignInInteractivity.PromptAllowed, s => Assert.Equal(SignInStatus.Success, s));
        Step();
    }
}
