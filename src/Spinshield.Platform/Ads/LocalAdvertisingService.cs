using Spinshield.Engine;

namespace Spinshield.Platform.Ads;

/// <summary>
/// The advertising service as it runs on this machine: after a short load it reports its rewarded
/// placements ready; a show covers the screen with a few seconds of "video" under a progress bar,
/// with a skip control, then reports the outcome and loads the next advert. Every notification is
/// queued for the start of the next frame, on the main thread, like a real service's callbacks.
/// </summary>
public sealed class LocalAdvertisingService : IAdvertisingService
{
    private readonly Scene scene;
    private readonly List<IAdvertisingListener> listeners = new();
    private AdVideoOverlay? overlay;
    private float readyAt;

    /// <param name="scene">The scene whose clock times the adverts and whose canvas shows them.</param>
    public LocalAdvertisingService(Scene scene, AdvertisingSettings? settings = null)
    {
        this.scene = scene ?? throw new ArgumentNullException(nameof(scene));
        Settings = settings ?? new AdvertisingSettings();
        var driver = scene.CreateObject("AdvertisingService");
        driver.AddComponent(new AdServiceDriver(this));
    }

    public AdvertisingSettings Settings { get; }

    public AdServiceState State { get; private set; }

    /// <summary>The identifier given by the last successful initialisation.</summary>
    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>The placement being shown, while a video runs.</summary>
    public string? ShowingPlacement { get; private set; }

    /// <summary>Game-clock time the current video started.</summary>
    public float VideoStartTime { get; private set; }

    /// <summary>How far the current video is, 0 … 1.</summary>
    public float Progress => State == AdServiceState.Showing && Settings.VideoLength > 0f
        ? Math.Clamp((scene.Clock.Time - VideoStartTime) / Settings.VideoLength, 0f, 1f)
        : 0f;

    /// <summary>The full-screen video, built on the first show (so it lies above every screen).</summary>
    public SceneObject? Overlay => overlay?.Root;

    public void AddListener(IAdvertisingListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void Initialize(string gameId, bool testMode)
    {
        if (State != AdServiceState.Uninitialized)
        {
            return;
        }

        if (string.IsNullOrWhiteSpace(gameId))
        {
            Post(l => l.OnAdError("The advertising service needs the game's identifier."));
            return;
        }

        GameId = gameId;
        TestMode = testMode;
        BeginLoad();
    }

    public void Show(string placementId)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        if (State != AdServiceState.Ready || !Serves(placementId))
        {
            var why = State == AdServiceState.Showing ? "another advert is playing" : Serves(placementId) ? "no advert is ready yet" : "the placement is unknown";
            var message = $"Cannot show \"{placementId}\": {why}.";
            Post(l => l.OnAdError(message));
            Post(l => l.OnAdFinished(placementId, AdShowResult.Failed));
            return;
        }

        if (Settings.Fail)
        {
            // The advert was there, but the video breaks off; the next one loads as usual.
            BeginLoad();
            Post(l => l.OnAdError("The video could not be played."));
            Post(l => l.OnAdFinished(placementId, AdShowResult.Failed));
            return;
        }

        State = AdServiceState.Showing;
        ShowingPlacement = placementId;
        VideoStartTime = scene.Clock.Time;
        overlay ??= new AdVideoOverlay(scene, this);
        overlay.Begin();
        Post(l => l.OnAdStarted(placementId));
    }

    /// <summary>The skip control: ends the video without its reward.</summary>
    public void Skip()
    {
        if (State == AdServiceState.Showing)
        {
            End(AdShowResult.Skipped);
        }
    }

    /// <summary>Runs once a frame (from the service's own scene object).</summary>
    internal void Tick()
    {
        var now = scene.Clock.Time;
        switch (State)
        {
            case AdServiceState.Loading when now >= readyAt:
                State = AdServiceState.Ready;
                for (var i = 0; i < Settings.Placements.Count; i++)
                {
                    var placement = Settings.Placements[i];
                    Post(l => l.OnAdReady(placement));
                }

                break;
            case AdServiceState.Showing:
                var progress = Progress;
                overlay?.Show(progress, now - VideoStartTime >= Settings.SkipAfter, Math.Max(0f, Settings.VideoLength - (now - VideoStartTime)));
                if (progress >= 1f)
                {
                    End(AdShowResult.Finished);
                }

                break;
        }
    }

    private void End(AdShowResult result)
    {
        var placement = ShowingPlacement ?? string.Empty;
        ShowingPlacement = null;
        overlay?.End();
        BeginLoad();
        Post(l => l.OnAdFinished(placement, result));
    }

    private void BeginLoad()
    {
        State = AdServiceState.Loading;
        readyAt = scene.Clock.Time + Settings.LoadDelay;
    }

    private bool Serves(string placementId)
    {
        for (var i = 0; i < Settings.Placements.Count; i++)
        {
            if (Settings.Placements[i] == placementId)
            {
                return true;
            }
        }

        return false;
    }

    private void Post(Action<IAdvertisingListener> notify) => scene.Completions.Post(() =>
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            notify(listeners[i]);
        }
    });
}

/// <summary>Where the local advertising service is.</summary>
public enum AdServiceState
{
    Uninitialized,
    Loading,
    Ready,
    Showing,
}

/// <summary>Gives the service its frame.</summary>
internal sealed class AdServiceDriver : Component
{
    private readonly LocalAdvertisingService service;

    public AdServiceDriver(LocalAdvertisingService service) => this.service = service;

    protected override void Update()
    {
        // The back key while the video covers the screen skips it; the game behind must not see it.
        if (service.State == AdServiceState.Showing && Input.BackPressed)
        {
            Input.ConsumeBack();
            service.Skip();
        }

        service.Tick();
    }
}
