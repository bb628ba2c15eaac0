using Spinshield.Engine;

namespace Spinshield.Platform.GameServices;

/// <summary>
/// The game-services client of a desktop build: everything is kept in the services database in the
/// player's data directory. Each call only queues its work on the scene's completion queue, so the
/// work and its completion run on the main thread at the start of the next frame step. Failures,
/// real or planned through a <see cref="FaultPlan"/>, come back as statuses and log lines, never as
/// exceptions; a database that cannot be used is reported and left as it is.
/// </summary>
public sealed class LocalGameServicesClient : IGameServicesClient, IDisposable
{
    private const string Prefix = "services: ";

    private readonly CompletionQueue completions;
    private readonly EngineLog log;
    private readonly TimeProvider? time;
    private readonly int[] calls = new int[4];
    private readonly List<string> achievementOrder = new();
    private readonly Dictionary<string, int> achievementSteps = new(StringComparer.Ordinal);
    private readonly List<string> leaderboardOrder = new();
    private ServicesDatabase? database;
    private DataDirectoryLock? directoryLock;
    private GameServicesConfiguration? configuration;
    private bool disposed;

    /// <param name="completions">Where work and completions are queued: the scene's <see cref="Scene.Completions"/>.</param>
    /// <param name="dataDirectory">The player's data directory; the usual one (see <see cref="PlayerDataDirectory"/>) when null.</param>
    /// <param name="faults">Steps that fail on purpose; none when null.</param>
    /// <param name="log">Where failures and screen requests are written; a log of its own when null.</param>
    /// <param name="time">The clock for saved, unlocked and posted times; the system's when null.</param>
    public LocalGameServicesClient(
        CompletionQueue completions,
        string? dataDirectory = null,
        FaultPlan? faults = null,
        EngineLog? log = null,
        TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(completions);
        this.completions = completions;
        this.log = log ?? new EngineLog();
        this.time = time;
        DataDirectory = PlayerDataDirectory.Resolve(dataDirectory);
        Faults = faults ?? FaultPlan.None;
    }

    /// <summary>Raised, in a later frame, when the game asks for one of the client's screens; the host shows the overlay.</summary>
    public event Action<GameServicesScreen>? ScreenRequested;

    public string DataDirectory { get; }

    public string DatabasePath => Path.Combine(DataDirectory, ServicesDatabase.FileName);

    public FaultPlan Faults { get; }

    public bool IsInitialized => configuration != null;

    public bool IsActive { get; private set; }

    public bool IsSignedIn { get; private set; }

    /// <summary>Whether this client holds its data directory (see <see cref="HoldDataDirectory"/>).</summary>
    public bool HoldsDataDirectory => directoryLock != null;

    /// <summary>
    /// Takes the data directory for this client alone until it is disposed, so no second game
    /// writes its stale record over this one's (or the other way round).
    /// </summary>
    /// <exception cref="DataDirectoryInUseException">Another game or a save command holds it.</exception>
    /// <exception cref="ServicesStoreException">The directory cannot be made or opened.</exception>
    public void HoldDataDirectory()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        directoryLock ??= DataDirectoryLock.TryAcquire(DataDirectory)
            ?? throw new DataDirectoryInUseException($"A game is already running on the data directory {DataDirectory}.") { Directory = DataDirectory };
    }

    // ---- configuration of the stand-in's own "provider" ----

    /// <summary>
    /// Declares one of the game's achievements, so its screen lists it even before any progress.
    /// <paramref name="totalSteps"/> above 0 makes it incremental: that many steps unlock it.
    /// </summary>
    public void DefineAchievement(string id, int totalSteps = 0)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentOutOfRangeException.ThrowIfNegative(totalSteps);
        if (!achievementSteps.ContainsKey(id))
        {
            achievementOrder.Add(id);
        }

        achievementSteps[id] = totalSteps;
    }

    /// <summary>Declares one of the game's leaderboards, so its screen lists it even before any score.</summary>
    public void DefineLeaderboard(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (!leaderboardOrder.Contains(id))
        {
            leaderboardOrder.Add(id);
        }
    }

    // ---- the client's operations ----

    public void Initialize(GameServicesConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        this.configuration = configuration;
        IsActive = false;
        IsSignedIn = false;
    }

    public void Activate()
    {
        if (configuration == null)
        {
            log.Write(Prefix + "cannot become the active game service before it is initialised");
            return;
        }

        IsActive = true;
    }

    /// <summary>The local player needs no prompt, so both kinds of interactivity sign in alike.</summary>
    public void SignIn(SignInInteractivity interactivity, Action<SignInStatus> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        completions.Post(() => onCompleted(RunSignIn()));
    }

    public void OpenSavedGame(
        string name,
        SavedGameDataSource source,
        SavedGameConflictPolicy conflictPolicy,
        Action<RequestStatus, SavedGameHandle?> onOpened)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(onOpened);
        completions.Post(() =>
        {
            var status = RunOpen(name, out var handle);
            onOpened(status, handle);
        });
    }

    public void ReadSavedGameData(SavedGameHandle? game, Action<RequestStatus, byte[]> onRead)
    {
        ArgumentNullException.ThrowIfNull(onRead);
        completions.Post(() =>
        {
            var status = RunRead(game, out var data);
            onRead(status, data);
        });
    }

    public void CommitSavedGameUpdate(
        SavedGameHandle? game,
        SavedGameMetadataChange change,
        byte[] data,
        Action<RequestStatus, SavedGameHandle?> onWritten)
    {
        ArgumentNullException.ThrowIfNull(change);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(onWritten);

        // The caller may reuse its array before the commit runs.
        var copy = data.AsSpan().ToArray();
        completions.Post(() =>
        {
            var status = RunCommit(game, change, copy, out var handle);
            onWritten(status, handle);
        });
    }

    public void IncrementEvent(string eventId, uint steps)
    {
        ArgumentNullException.ThrowIfNull(eventId);
        completions.Post(() =>
        {
            if (AccountReady("event " + eventId, needsActive: false) && Named(eventId, "event"))
            {
                TryStore("event " + eventId, db => db.Events.Increment(eventId, steps));
            }
        });
    }

    public void IncrementAchievement(string achievementId, int steps)
    {
        ArgumentNullException.ThrowIfNull(achievementId);
        completions.Post(() =>
        {
            if (!AccountReady("achievement " + achievementId, needsActive: false) || !Named(achievementId, "achievement"))
            {
                return;
            }

            if (steps <= 0)
            {
                log.Write($"{Prefix}achievement {achievementId}: {steps} steps ignored, steps must be at least 1");
                return;
            }

            TryStore("achievement " + achievementId, db => db.Achievements.AddSteps(achievementId, steps, TotalSteps(achievementId)));
        });
    }

    public void ReportAchievementProgress(string achievementId, double progress)
    {
        ArgumentNullException.ThrowIfNull(achievementId);
        completions.Post(() =>
        {
            if (!AccountReady("achievement " + achievementId, needsActive: true) || !Named(achievementId, "achievement"))
            {
                return;
            }

            var total = TotalSteps(achievementId);
            if (progress >= 100.0)
            {
                // An incremental achievement reported complete takes all its steps.
                TryStore("achievement " + achievementId, db =>
                {
                    if (total > 0)
                    {
                        db.Achievements.RaiseStepsTo(achievementId, total, total);
                    }
                    else
                    {
                        db.Achievements.Unlock(achievementId);
                    }
                });
            }
            else if (progress > 0.0 && total > 0)
            {
                var steps = (long)Math.Floor(total * progress / 100.0);
                TryStore("achievement " + achievementId, db => db.Achievements.RaiseStepsTo(achievementId, steps, total));
            }
            else
            {
                // Partial progress means nothing for an achievement that is only unlocked; NaN is no progress.
                log.Write($"{Prefix}achievement {achievementId}: progress {progress} leaves it as it is");
            }
        });
    }

    public void ReportLeaderboardScore(long score, string leaderboardId)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        completions.Post(() =>
        {
            if (AccountReady("score for leaderboard " + leaderboardId, needsActive: true) && Named(leaderboardId, "leaderboard"))
            {
                TryStore("leaderboard " + leaderboardId, db => db.Leaderboards.Post(leaderboardId, score));
            }
        });
    }

    public void ShowLeaderboards() => completions.Post(() => RequestScreen(GameServicesScreen.Leaderboards));

    public void ShowAchievements() => completions.Post(() => RequestScreen(GameServicesScreen.Achievements));

    // ---- what the screens show ----

    /// <summary>
    /// The declared achievements in declaration order, then any others with progress, with their
    /// state; empty when the database cannot be used (the reason is logged).
    /// </summary>
    public IReadOnlyList<AchievementState> GetAchievements()
    {
        var stored = Store("achievements", db => db.Achievements.All());
        if (stored == null)
        {
            return Array.Empty<AchievementState>();
        }

        var byId = new Dictionary<string, AchievementState>(StringComparer.Ordinal);
        foreach (var state in stored)
        {
            byId[state.Id] = state;
        }

        var list = new List<AchievementState>();
        foreach (var id in achievementOrder)
        {
            var state = byId.Remove(id, out var s) ? s : new AchievementState(id, 0, false, null);
            list.Add(state with { TotalSteps = achievementSteps[id] });
        }

        foreach (var state in stored)
        {
            if (byId.ContainsKey(state.Id))
            {
                list.Add(state);
            }
        }

        return list;
    }

    /// <summary>
    /// The declared leaderboards in declaration order, then any others with scores; a board without
    /// scores has a best of 0 and no posts.
    /// </summary>
    public IReadOnlyList<LeaderboardSummary> GetLeaderboards()
    {
        var stored = Store("leaderboards", db => db.Leaderboards.Boards());
        if (stored == null)
        {
            return Array.Empty<LeaderboardSummary>();
        }

        var list = new List<LeaderboardSummary>();
        foreach (var board in leaderboardOrder)
        {
            var found = false;
            foreach (var summary in stored)
            {
                if (summary.Board == board)
                {
                    list.Add(summary);
                    found = true;
                }
            }

            if (!found)
            {
                list.Add(new LeaderboardSummary(board, 0, 0));
            }
        }

        foreach (var summary in stored)
        {
            if (!leaderboardOrder.Contains(summary.Board))
            {
                list.Add(summary);
            }
        }

        return list;
    }

    /// <summary>A board's best scores, best first; empty when it has none or the database cannot be used.</summary>
    public IReadOnlyList<LeaderboardEntry> GetLeaderboard(string board, int limit = 10)
    {
        ArgumentNullException.ThrowIfNull(board);
        return Store("leaderboard " + board, db => db.Leaderboards.Top(board, limit)) ?? Array.Empty<LeaderboardEntry>();
    }

    /// <summary>
    /// Works on the kept runs and the daily results, at once on the calling thread; false when the
    /// database cannot be used (the reason is logged).
    /// </summary>
    public bool TryReplays(string what, Action<ReplayStore> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return TryStore(what, db => work(db.Replays));
    }

    /// <summary>An event's count; 0 when never incremented or the database cannot be used.</summary>
    public long GetEventCount(string eventId)
    {
        ArgumentNullException.ThrowIfNull(eventId);
        long count = 0;
        TryStore("event " + eventId, db => count = db.Events.Count(eventId));
        return count;
    }

    /// <summary>The puzzle boards cleared; null when the database cannot be used (the reason is logged).</summary>
    public IReadOnlyList<PuzzleBoardProgress>? GetPuzzleProgress() => Store("puzzle progress", db => db.PuzzleProgress.All());

    /// <summary>Records a cleared puzzle board; its row as it now stands, or null when it could not be kept (the reason is logged).</summary>
    public PuzzleBoardProgress? RecordPuzzleResult(string board, int stars, long timeMs)
    {
        ArgumentException.ThrowIfNullOrEmpty(board);
        PuzzleBoardProgress? row = null;
        return TryStore("puzzle result " + board, db => row = db.PuzzleProgress.Record(board, stars, timeMs)) ? row : null;
    }

    public void Dispose()
    {
        disposed = true;
        database?.Dispose();
        database = null;
        directoryLock?.Dispose();
        directoryLock = null;
    }

    // ---- the work, run from the completion queue ----

    private SignInStatus RunSignIn()
    {
        var call = ++calls[(int)FaultStep.SignIn];
        if (Planned(FaultStep.SignIn, call, "sign-in"))
        {
            IsSignedIn = false;
            return SignInStatus.NetworkError;
        }

        if (configuration == null)
        {
            log.Write(Prefix + "sign-in refused: the client is not initialised");
            return SignInStatus.DeveloperError;
        }

        IsSignedIn = true;
        return SignInStatus.Success;
    }

    private RequestStatus RunOpen(string name, out SavedGameHandle? handle)
    {
        handle = null;
        var call = ++calls[(int)FaultStep.Open];
        var what = $"open of \"{name}\"";
        if (Planned(FaultStep.Open, call, what))
        {
            return RequestStatus.Timeout;
        }

        if (SavedGamesRefused(what) is { } refused)
        {
            return refused;
        }

        if (name.Length == 0)
        {
            log.Write(Prefix + "open refused: a saved game needs a name");
            return RequestStatus.BadInput;
        }

        var record = Store(what, db => db.SavedGames.OpenOrCreate(name));
        if (record == null)
        {
            return RequestStatus.InternalError;
        }

        handle = HandleFor(record);
        return RequestStatus.Success;
    }

    private RequestStatus RunRead(SavedGameHandle? game, out byte[] data)
    {
        data = Array.Empty<byte>();
        var call = ++calls[(int)FaultStep.Read];
        var what = $"read of \"{game?.Name}\"";
        if (Planned(FaultStep.Read, call, what))
        {
            return RequestStatus.Timeout;
        }

        if (SavedGamesRefused(what) is { } refused)
        {
            return refused;
        }

        if (!IsOurs(game, "read"))
        {
            return RequestStatus.BadInput;
        }

        var name = game!.Name;
        SavedGameRecord? record = null;
        if (!TryStore(what, db => record = db.SavedGames.Read(name)))
        {
            return RequestStatus.InternalError;
        }

        // A saved game removed behind our back since the open reads as never written.
        data = record?.Data ?? Array.Empty<byte>();
        return RequestStatus.Success;
    }

    private RequestStatus RunCommit(SavedGameHandle? game, SavedGameMetadataChange change, byte[] data, out SavedGameHandle? handle)
    {
        handle = null;
        var call = ++calls[(int)FaultStep.Commit];
        var what = $"commit of \"{game?.Name}\"";
        if (Planned(FaultStep.Commit, call, what))
        {
            return RequestStatus.Timeout;
        }

        if (SavedGamesRefused(what) is { } refused)
        {
            return refused;
        }

        if (!IsOurs(game, "commit"))
        {
            return RequestStatus.BadInput;
        }

        var name = game!.Name;
        var record = Store(what, db =>
        {
            db.SavedGames.Commit(name, data, change);
            return db.SavedGames.Read(name) ?? throw new ServicesStoreException($"The saved game \"{name}\" vanished during its commit.");
        });
        if (record == null)
        {
            return RequestStatus.InternalError;
        }

        handle = HandleFor(record);
        return RequestStatus.Success;
    }

    private void RequestScreen(GameServicesScreen screen)
    {
        var what = screen == GameServicesScreen.Leaderboards ? "leaderboards screen" : "achievements screen";
        if (!AccountReady(what, needsActive: true))
        {
            return;
        }

        log.Write($"{Prefix}{what} requested");
        ScreenRequested?.Invoke(screen);
    }

    // ---- checks and helpers ----

    private bool Planned(FaultStep step, int call, string what)
    {
        if (!Faults.ShouldFail(step, call))
        {
            return false;
        }

        log.Write($"{Prefix}{what} fails as planned (--fail {Faults.Describe(step)}, call {call})");
        return true;
    }

    private RequestStatus? SavedGamesRefused(string what)
    {
        if (configuration == null)
        {
            log.Write($"{Prefix}{what} refused: the client is not initialised");
            return RequestStatus.InternalError;
        }

        if (!configuration.SavedGamesEnabled)
        {
            log.Write($"{Prefix}{what} refused: saved games are not enabled in the client configuration");
            return RequestStatus.InternalError;
        }

        if (!IsSignedIn)
        {
            log.Write($"{Prefix}{what} refused: no player is signed in");
            return RequestStatus.AuthenticationError;
        }

        return null;
    }

    private bool IsOurs(SavedGameHandle? game, string what)
    {
        if (game != null && ReferenceEquals(game.Owner, this))
        {
            return true;
        }

        log.Write($"{Prefix}{what} refused: {(game == null ? "no saved game was given" : "the saved game was opened by another client")}");
        return false;
    }

    // Scores, achievements, events and screens belong to a signed-in player; without one they are dropped.
    private bool AccountReady(string what, bool needsActive)
    {
        var reason = configuration == null ? "the client is not initialised"
            : needsActive && !IsActive ? "the client is not the active game service"
            : !IsSignedIn ? "no player is signed in"
            : null;
        if (reason == null)
        {
            return true;
        }

        log.Write($"{Prefix}{what} dropped: {reason}");
        return false;
    }

    private bool Named(string id, string kind)
    {
        if (id.Length > 0)
        {
            return true;
        }

        log.Write($"{Prefix}{kind} without an identifier dropped");
        return false;
    }

    private int TotalSteps(string achievementId) => achievementSteps.TryGetValue(achievementId, out var total) ? total : 0;

    private SavedGameHandle HandleFor(SavedGameRecord record) =>
        new(this, record.Name, record.SavedAt, record.Description, record.PlayedTime);

    /// <summary>Runs work on the database, opening it first if need be; false when it failed (the reason is logged).</summary>
    /// <summary>The story chapters won with their best times; null when the database cannot be used (the reason is logged).</summary>
    public IReadOnlyList<StoryChapterBest>? GetStoryBestTimes() => Store("story best times", db => db.StoryBestTimes.All());

    /// <summary>Records a won story chapter and its time; the chapter's row as it now stands, or null when it could not be kept (the reason is logged).</summary>
    public StoryChapterBest? RecordStoryWin(int level, long timeMs)
    {
        StoryChapterBest? row = null;
        return TryStore("story best time " + level.ToString(System.Globalization.CultureInfo.InvariantCulture), db => row = db.StoryBestTimes.Record(level, timeMs)) ? row : null;
    }

    private bool TryStore(string what, Action<ServicesDatabase> work)
    {
        if (disposed)
        {
            log.Write($"{Prefix}{what} dropped: the client is closed");
            return false;
        }

        try
        {
            database ??= ServicesDatabase.Open(DataDirectory, time);
            work(database);
            return true;
        }
        catch (ServicesStoreException e)
        {
            log.Write($"{Prefix}{what} failed: {e.Message}");

            // Look at the file afresh next time: it may have been repaired or moved aside meanwhile.
            database?.Dispose();
            database = null;
            return false;
        }
    }

    private T? Store<T>(string what, Func<ServicesDatabase, T> work)
        where T : class
    {
        T? result = null;
        return TryStore(what, db => result = work(db)) ? result : null;
    }
}
