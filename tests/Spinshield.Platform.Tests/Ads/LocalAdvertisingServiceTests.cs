/*
 * Drives a local advertising service through a scene stepped at a fixed sixtieth of a second and
 * checks what a registered listener hears. Make builds the scene, service and Listener together,
 * with a load delay of 0.5 s, a video of 2 s and a skip control after 1 s. Run lets time pass by
 * stepping the scene, so the durations in the tests are simulated seconds, chosen to land on one
 * side or the other of those three limits. The Listener turns callbacks into strings, and the
 * tests compare them in order.
 */
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Platform.Ads;

namespace Spinshield.Platform.Tests.Ads;

public sealed class LocalAdvertisingServiceTests
{
    private const float Dt = 1f / 60f;

    private sealed class Listener : IAdvertisingListener
    {
        public List<(string What, int Step)> Heard { get; } = new();

        public Scene? Scene { get; set; }

        public void OnAdReady(string placementId) => Note("ready " + placementId);

        /// <summary>
        /// The message text is dropped, so the tests depend on an error being reported but not on
        /// its wording.
        /// </summary>
        public void OnAdError(string message) => Note("error");

        public void OnAdStarted(string placementId) => Note("started " + placementId);

        public void OnAdFinished(string placementId, AdShowResult showResult) => Note($"finished {placementId} {showResult}");

        public IEnumerable<string> Names => Heard.Select(h => h.What);

        /// <summary>
        /// The step index is read at the moment of the callback, with 0 standing in when no scene
        /// is set.
        /// </summary>
        private void Note(string what) => Heard.Add((what, Scene?.StepIndex ?? 0));
    }

    private static (Scene Scene, LocalAdvertisingService Service, Listener Listener) Make(bool fail = false)
    {
        var scene = new Scene(1, new EngineLog(echo: false));
        var service = new LocalAdvertisingService(scene, new AdvertisingSettings { LoadDelay = 0.5f, VideoLength = 2f, SkipAfter = 1f, Fail = fail });
        var listener = new Listener { Scene = scene };
        service.AddListener(listener);
        return (scene, service, listener);
    }

    private static void Run(Scene scene, float seconds)
    {
        // Rounding keeps a float product that falls just under a whole number from losing a frame:
        // 0.45 s gives 27 steps and 0.1 s gives 6.
        for (var i = 0; i < (int)MathF.Round(seconds * 60f); i++)
        {
            scene.Step(Dt);
        }
    }

    [Fact]
    public void After_its_load_the_service_reports_the_rewarded_placement_ready_on_a_later_frame()
    {
        var (scene, service, listener) = Make();
        service.Initialize("game-1", false);
        Assert.Equal(AdServiceState.Loading, service.State);
        // 27 steps are 0.45 s, just short of the 0.5 s load; the 6 steps that follow bring it to
        // 0.55 s.
        Run(scene, 0.45f);
        Assert.Empty(listener.Heard);
        Run(scene, 0.1f);
        Assert.Equal(new[] { "ready rewardedVideo" }, listener.Names);
        Assert.Equal(AdServiceState.Ready, service.State);
        Assert.Equal("game-1", service.GameId);
        Assert.False(service.TestMode);
    }

    [Fact]
    public void A_shown_video_covers_the_screen_reports_started_then_finished_and_loads_the_next()
    {
        var (scene, service, listener) = Make();
        service.Initialize("game-1", false);
        Run(scene, 0.6f);
        // Drops the ready report, so that the list starts with what Show causes.
        listener.Heard.Clear();

        service.Show("rewardedVideo");
        // The overlay is up as soon as Show returns, while the started report only comes with the
        // next step.
        Assert.True(service.Overlay!.ActiveInHierarchy);
        Assert.Null(scene.Canvas.FindButton("Skip"));
        scene.Step(Dt);
        Assert.Equal(new[] { "started rewardedVideo" }, listener.Names);

        // With the single step above, 67 frames or about 1.12 s have played: past the 1 s skip
        // limit, and about 0.56 of the 2 s video.
        Run(scene, 1.1f);
        Assert.NotNull(scene.Canvas.FindButton("Skip"));
        Assert.InRange(service.Progress, 0.5f, 0.65f);

        // The overlay is on top: a press in the middle lands on it, not on what lies beneath.
        var hit = scene.Canvas.HitTest(new System.Numerics.Vector2(540f, 960f));
        Assert.NotNull(hit);

        // Another 60 frames make about 2.12 s, just past the video's end, which hides the overlay
        // and starts the next load.
        Run(scene, 1f);
        Assert.Contains("finished rewardedVideo Finished", listener.Names);
        Assert.False(service.Overlay.ActiveInHierarchy);
        Assert.Equal(AdServiceState.Loading, service.State);
        Run(scene, 0.6f);
        Assert.Equal("ready rewardedVideo", listener.Names.Last());
    }

    [Fact]
    public void The_skip_control_ends_the_video_as_skipped()
    {
        var (scene, service, listener) = Make();
        service.Initialize("game-1", false);
        Run(scene, 0.6f);
        service.Show("rewardedVideo");
        // 1.2 s lies between the skip limit and the end of the video, so only the click can finish
        // it here.
        Run(scene, 1.2f);
        Assert.True(scene.Canvas.FindButton("Skip")!.Click());
        scene.Step(Dt);
        Assert.Equal("finished rewardedVideo Skipped", listener.Names.Last());
        Assert.False(service.Overlay!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false, "rewardedVideo", false)] // before any advert is ready
    [InlineData(true, "bannerAd", false)] // a placement the service does not serve
    [InlineData(true, "rewardedVideo", true)] // the service set to fail
    public void A_show_that_cannot_play_reports_an_error_and_a_failed_finish(bool ready, string placement, bool fail)
    {
        var (scene, service, listener) = Make(fail);
        service.Initialize("game-1", false);
        // Without these steps the service has been initialised but is still loading when Show is
        // called.
        if (ready)
        {
            Run(scene, 0.6f);
        }

        listener.Heard.Clear();
        service.Show(placement);
        scene.Step(Dt);
        Assert.Equal(new[] { "error", $"finished {placement} Failed" }, listener.Names);
        // A refused show never builds the overlay, and the error comes before the failed finish.
        Assert.Null(service.Overlay);
    }

    [Fact]
    public void Initialising_without_an_identifier_reports_an_error_and_loads_nothing()
    {
        var (scene, service, listener) = Make();
        // A single space counts as no identifier. The full second that follows is twice the load
        // delay, so a load begun by mistake would show up as a ready report.
        service.Initialize(" ", false);
        Run(scene, 1f);
        Assert.Equal(new[] { "error" }, listener.Names);
        Assert.Equal(AdServiceState.Uninitialized, service.State);
    }

    /// <summary>
    /// The match on "ads" ignores case, and the remaining values keep their order and spelling.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ads" }, true, new string[0])]
    [InlineData(new[] { "open", "ADS", "commit@2" }, true, new[] { "open", "commit@2" })]
    [InlineData(new[] { "signin" }, false, new[] { "signin" })]
    public void The_advertising_failure_is_taken_out_of_the_fail_values(string[] values, bool fail, string[] rest)
    {
        Assert.Equal(fail, AdvertisingSettings.TakeFailure(values, out var others));
        Assert.Equal(rest, others);
    }
}
