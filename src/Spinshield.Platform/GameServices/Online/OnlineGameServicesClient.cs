using System.Globalization;
using System.Text.Json;
using Spinshield.Engine;

namespace Spinshield.Platform.GameServices.Online;

/// <summary>
/// The game-services client with an online server behind the local one. Every call goes to the
/// local client first, exactly as without a server, so the game plays the same offline; what it
/// changed is then kept in the outbox (online.db) and sent by a thread of its own, in order, as
/// soon as the server answers. Nothing here waits on the network on the main thread: answers come
/// back through the scene's completion queue.
///
/// Saved games: the newest local copy not yet sent is pushed with the server's version it was based
/// on; when another computer committed meanwhile, the copy saved last wins (the open's conflict
/// policy) and the other is kept in the server's history (and a local copy that loses stays in the
/// local history). The start-up open first brings the local copy level with the server's, within
/// <see cref="OpenWait"/>; offline it goes on with the local copy.
/// </summary>
public sealed class OnlineGameServicesClient : IGameServicesClient, IDisposable
{
    private const string Prefix = "online services: ";

    private readonly LocalGameServicesClient local;
    private readonly CompletionQueue completions;
    private readonly EngineLog log;
    private readonly OnlineApi api;
    private readonly OnlineOutbox outbox;
    private readonly OnlineAccountFile accountFile;
    private readonly HashSet<string> reconciled = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly SemaphoreSlim wake = new(0, 1);
    private readonly CancellationTokenSource stopping = new();
    private readonly Task worker;
    private ServicesDatabase? localDatabase;
    private OnlineAccount? account;
    private bool signedInOnline;
    private volatile bool online;
    private int disposed;

    /// <param name="local">The local client every call goes to first (its data directory holds the outbox and the account).</param>
    /// <param name="completions">The scene's completion queue.</param>
    /// <param name="server">The server's address, e.g. http://127.0.0.1:5080/.</param>
    /// <param name="log">The engine log (written on the main thread only).</param>
    /// <param name="handler">The HTTP handler (tests); the usual one when null.</param>
    public OnlineGameServicesClient(LocalGameServicesClient local, CompletionQueue completions, Uri server, EngineLog log, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(local);
        ArgumentNullException.ThrowIfNull(completions);
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(log);
        this.local = local;
        this.completions = completions;
        this.log = log;
        Server = server;
        api = new OnlineApi(server, handler: handler);
        outbox = new OnlineOutbox(local.DataDirectory, server.AbsoluteUri);
        accountFile = new OnlineAccountFile(local.DataDirectory);
        worker = Task.Run(RunAsync);
    }

    public Uri Server { get; }

    public LocalGameServicesClient Local => local;

    /// <summary>Whether the server answered the last time it was asked.</summary>
    public bool IsOnline => online;

    /// <summary>Changes kept locally and not yet taken by the server.</summary>
    public int PendingCount => outbox.PendingCount;

    /// <summary>How long the start-up open waits for the server before it goes on with the local copy.</summary>
    public TimeSpan OpenWait { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>The longest pause between two tries while the server does not answer.</summary>
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The replay of the run that made a score, asked for on the main thread when the score is posted; none when null.</summary>
    public Func<string, long, byte[]?>? ReplayFor { get; set; }

    /// <summary>
    /// The day (yyyy-MM-dd) whose daily board a score also goes to, asked on the main thread when the
    /// score is posted; null when the score is not a counted daily run's.
    /// </summary>
    public Func<long, string?>? DailyBoardFor { get; set; }

    /// <summary>
    /// Told on the main thread when the server's copy of a saved game replaced, in the local store,
    /// the new player's record this computer had written while it had nothing from the server; the
    /// running game takes the record as it would from a read.
    /// </summary>
    public Action<string, byte[]>? ServerCopyTaken { get; set; }

    /// <summary>The account this computer plays as on the server, once it has one.</summary>
    public string? AccountId => Volatile.Read(ref account)?.AccountId;

    // ---- the client's operations: the local client first, then the outbox ----

    public void Initialize(GameServicesConfiguration configuration) => local.Initialize(configuration);

    public void Activate() => local.Activate();

    public void SignIn(SignInInteractivity interactivity, Action<SignInStatus> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        local.SignIn(interactivity, status =>
        {
            Wake();
            onCompleted(status);
        });
    }

    /// <summary>
    /// The first open of a saved game in a run first sends what is pending and takes the server's
    /// copy when it is the newer one, then opens the local copy; later opens are the local client's.
    /// </summary>
    public void OpenSavedGame(string name, SavedGameDataSource source, SavedGameConflictPolicy conflictPolicy, Action<RequestStatus, SavedGameHandle?> onOpened)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(onOpened);
        if (name.Length == 0 || !reconciled.Add(name) || !local.IsSignedIn)
        {
            local.OpenSavedGame(name, source, conflictPolicy, onOpened);
            return;
        }

        OfferLocalCopy(name);
        var cancel = stopping.Token;
        Task.Run(() => SyncSaveAsync(name, cancel), cancel)
            .WaitAsync(OpenWait, cancel)
            .ContinueWith(
                done =>
                {
                    var current = done.IsCompletedSuccessfully ? done.Result : null;
                    completions.Post(() =>
                    {
                        if (current != null)
                        {
                            _ = TakeServerCopy(name, current);
                        }
                        else
                        {
                            log.Write(Prefix + $"the server did not answer; \"{name}\" is opened from this computer and sent when the server is back");
                        }

                        local.OpenSavedGame(name, source, conflictPolicy, onOpened);
                    });
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
    }

    public void ReadSavedGameData(SavedGameHandle? game, Action<RequestStatus, byte[]> onRead) => local.ReadSavedGameData(game, onRead);

    public void CommitSavedGameUpdate(SavedGameHandle? game, SavedGameMetadataChange change, byte[] data, Action<RequestStatus, SavedGameHandle?> onWritten)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(onWritten);
        var copy = data.AsSpan().ToArray();
        var fromNothing = game != null && HoldsNothing(game.Name);
        local.CommitSavedGameUpdate(game, change, data, (status, handle) =>
        {
            if (status == RequestStatus.Success && handle != null)
            {
                Keep(() =>
                {
                    outbox.SetPendingSave(handle.Name, copy, handle.SavedAt.ToUnixTimeMilliseconds());
                    NoteNewPlayerCopy(handle.Name, copy, fromNothing);
                });
            }

            onWritten(status, handle);
        });
    }

    public void IncrementEvent(string eventId, uint steps)
    {
        local.IncrementEvent(eventId, steps);
        AfterLocal(eventId, steps > 0, () => outbox.Add($"/v1/events/{Uri.EscapeDataString(eventId)}/increment", Body(new EventIncrementRequest(steps))));
    }

    public void IncrementAchievement(string achievementId, int steps)
    {
        local.IncrementAchievement(achievementId, steps);
        AfterLocal(achievementId, steps > 0, () => outbox.Add($"/v1/achievements/{Uri.EscapeDataString(achievementId)}/steps", Body(new AchievementStepsRequest(steps))));
    }

    /// <summary>Full progress unlocks on the server too; the server counts steps only, so partial progress stays local.</summary>
    public void ReportAchievementProgress(string achievementId, double progress)
    {
        local.ReportAchievementProgress(achievementId, progress);
        AfterLocal(achievementId, progress >= 100.0, () => outbox.Add($"/v1/achievements/{Uri.EscapeDataString(achievementId)}/unlock", "{}"));
    }

    /// <summary>The score goes to the local board, then to the server with the replay of its run, which the server plays again before it takes it.</summary>
    public void ReportLeaderboardScore(long score, string leaderboardId)
    {
        local.ReportLeaderboardScore(score, leaderboardId);
        var replay = leaderboardId is { Length: > 0 } ? ReplayFor?.Invoke(leaderboardId, score) : null;
        var body = Body(new ScoreRequest(score, replay == null ? null : Convert.ToBase64String(replay)));
        AfterLocal(leaderboardId, score >= 0, () => outbox.Add($"/v1/leaderboards/{Uri.EscapeDataString(leaderboardId)}/scores", body));
        if (leaderboardId is { Length: > 0 } && DailyBoardFor?.Invoke(score) is { } day)
        {
            AfterLocal(leaderboardId, score >= 0, () => outbox.Add($"/v1/leaderboards/{Uri.EscapeDataString(leaderboardId + "@" + day)}/scores", body));
        }
    }

    public void ShowLeaderboards() => local.ShowLeaderboards();

    public void ShowAchievements() => local.ShowAchievements();

    // ---- for the leaderboards screen ----

    /// <summary>
    /// Fetches the top <paramref name="count"/> of each board with the player's rank; <paramref name="done"/>
    /// runs on the main thread with the boards, or null when the server did not answer.
    /// </summary>
    public void FetchLeaderboards(IReadOnlyList<string> boards, int count, Action<IReadOnlyList<LeaderboardResponse>?> done)
    {
        ArgumentNullException.ThrowIfNull(boards);
        ArgumentNullException.ThrowIfNull(done);
        var cancel = stopping.Token;
        Task.Run(
            async () =>
            {
                using var bounded = CancellationTokenSource.CreateLinkedTokenSource(cancel);
                bounded.CancelAfter(OpenWait);
                var list = new List<LeaderboardResponse>();
                try
                {
                    if (!await EnsureAccountAsync(bounded.Token).ConfigureAwait(false))
                    {
                        return null;
                    }

                    foreach (var board in boards)
                    {
                        var top = await api.GetAsync<LeaderboardResponse>(
                            $"/v1/leaderboards/{Uri.EscapeDataString(board)}?count={count.ToString(CultureInfo.InvariantCulture)}", bounded.Token).ConfigureAwait(false);
                        if (top.Outcome != ApiOutcome.Ok || top.Value == null)
                        {
                            online = top.Outcome != ApiOutcome.Unreachable;
                            return top.Outcome == ApiOutcome.Unreachable ? null : list;
                        }

                        list.Add(top.Value);
                    }

                    online = true;
                    return (IReadOnlyList<LeaderboardResponse>?)list;
                }
                catch (OperationCanceledException)
                {
                    return null;
                }
            },
            cancel).ContinueWith(
                t =>
                {
                    if (!cancel.IsCancellationRequested)
                    {
                        var result = t.IsCompletedSuccessfully ? t.Result : null;
                        completions.Post(() => done(result));
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
    }

    /// <summary>Asks the sending thread to try now rather than at its next round.</summary>
    public void Wake()
    {
        if (wake.CurrentCount == 0)
        {
            try
            {
                wake.Release();
            }
            catch (SemaphoreFullException)
            {
            }
        }
    }

    /// <summary>
    /// Waits (off the main thread) until everything kept has been sent, or the time is up; true
    /// when nothing is pending. For tools and tests; the game never waits.
    /// </summary>
    public async Task<bool> DrainAsync(TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
        {
            if (outbox.PendingCount == 0 && online)
            {
                return true;
            }

            Wake();
            await Task.Delay(50).ConfigureAwait(false);
        }

        return outbox.PendingCount == 0;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        stopping.Cancel();
        Wake();
        try
        {
            worker.Wait(TimeSpan.FromSeconds(3));
        }
        catch (AggregateException)
        {
        }

        api.Dispose();
        outbox.Dispose();
        localDatabase?.Dispose();
        stopping.Dispose();
        gate.Dispose();
        wake.Dispose();
    }

    // ---- main thread: the local side ----

    // After the local client's own work for the same call (queued just before), if it was taken.
    private void AfterLocal(string id, bool worthSending, Action keep)
    {
        if (string.IsNullOrEmpty(id) || !worthSending)
        {
            return;
        }

        completions.Post(() =>
        {
            if (local.IsSignedIn)
            {
                Keep(keep);
            }
        });
    }

    private void Keep(Action keep)
    {
        if (disposed != 0)
        {
            return;
        }

        try
        {
            keep();
            Wake();
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Write(Prefix + "a change could not be kept for sending (it stays in the local store): " + e.Message.ReplaceLineEndings(" "));
        }
    }

    // A computer's first time on this server: its local copy is offered, and the newer of the two wins.
    private void OfferLocalCopy(string name)
    {
        Keep(() =>
        {
            if (outbox.Save(name) != null)
            {
                return;
            }

            var record = LocalDatabase().SavedGames.Read(name);
            if (record is { Data.Length: > 0 })
            {
                outbox.SetPendingSave(name, record.Data, record.SavedAt.ToUnixTimeMilliseconds());
            }
        });
    }

    // The server's copy replaces the local one when it is newer than what this computer last had
    // from the server and nothing newer waits here; the local copy stays in the local history.
    private bool TakeServerCopy(string name, SavedGameResponse current)
    {
        try
        {
            var state = outbox.Save(name);
            if (current.Version == 0 || state?.PendingCommitId != null || state?.SyncedVersion == current.Version)
            {
                return false;
            }

            var data = Convert.FromBase64String(current.Data);
            var mine = LocalDatabase().SavedGames.Read(name);
            var replaced = mine == null || !mine.Data.AsSpan().SequenceEqual(data);
            if (replaced)
            {
                LocalDatabase().SavedGames.Commit(name, data);
                log.Write(Prefix + $"\"{name}\" version {current.Version.ToString(CultureInfo.InvariantCulture)} from the server, saved later on another computer, replaces this computer's copy (which stays in the history)");
            }

            outbox.Settle(name, current.Version, current.Version, null);
            return replaced;
        }
        catch (Exception e) when (e is ServicesStoreException or Microsoft.Data.Sqlite.SqliteException or FormatException)
        {
            log.Write(Prefix + $"the server's \"{name}\" could not be taken; this computer's copy stays: " + e.Message.ReplaceLineEndings(" "));
            return false;
        }
    }

    // Whether the local store holds no bytes of the saved game (it was never written on this computer).
    private bool HoldsNothing(string name)
    {
        try
        {
            return LocalDatabase().SavedGames.Read(name) is null or { Data.Length: 0 };
        }
        catch (Exception e) when (e is ServicesStoreException or Microsoft.Data.Sqlite.SqliteException)
        {
            return false;
        }
    }

    // A copy is a new player's record while the computer has never had a version from the server
    // and every copy written since the first one, written when the store held nothing, is that same
    // first one. Anything else written is the player's own play and goes by the usual policy.
    private void NoteNewPlayerCopy(string name, byte[] copy, bool fromNothing)
    {
        var neverFromServer = outbox.Save(name) is null or { BaseVersion: 0 };
        if (neverFromServer && fromNothing)
        {
            outbox.SetNewPlayerCopy(name, copy);
        }
        else if (!neverFromServer || outbox.NewPlayerCopy(name) is not { } first || !first.AsSpan().SequenceEqual(copy))
        {
            outbox.ForgetNewPlayerCopy(name);
        }
    }

    // On the main thread, after the server kept its saved game over this computer's new player's
    // record: the server's copy goes into the local store and to the running game, unless a newer
    // local copy waits to be sent (that one goes by the usual policy).
    private void TakeOverNewPlayerCopy(string name, SavedGameResponse current)
    {
        if (disposed != 0)
        {
            return;
        }

        try
        {
            if (outbox.Save(name)?.PendingCommitId != null)
            {
                return;
            }

            var data = Convert.FromBase64String(current.Data);
            if (TakeServerCopy(name, current))
            {
                outbox.ForgetNewPlayerCopy(name);
                ServerCopyTaken?.Invoke(name, data);
            }
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or FormatException)
        {
            log.Write(Prefix + $"the server's \"{name}\" could not be taken; this computer's copy stays: " + e.Message.ReplaceLineEndings(" "));
        }
    }

    private ServicesDatabase LocalDatabase() => localDatabase ??= ServicesDatabase.Open(local.DataDirectory);

    private static string Body<T>(T value) => JsonSerializer.Serialize(value, OnlineApi.Json);

    private void Say(string line) => completions.Post(() => log.Write(Prefix + line));

    // ---- the sending thread ----

    private async Task RunAsync()
    {
        var cancel = stopping.Token;
        var delay = TimeSpan.FromSeconds(0.5);
        while (!cancel.IsCancellationRequested)
        {
            bool sent;
            try
            {
                sent = await FlushAsync(cancel).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or ObjectDisposedException)
            {
                Say("sending stopped for a while: " + e.Message.ReplaceLineEndings(" "));
                sent = false;
            }

            var wasOnline = online;
            online = sent;
            if (sent != wasOnline)
            {
                Say(sent ? "the server answers; changes are sent as they come" : "the server does not answer; changes are kept and sent when it is back");
            }

            try
            {
                if (sent)
                {
                    delay = TimeSpan.FromSeconds(0.5);
                    await wake.WaitAsync(TimeSpan.FromSeconds(30), cancel).ConfigureAwait(false);
                }
                else
                {
                    // Offline: try again after a pause that grows, whatever else is kept meanwhile.
                    await Task.Delay(delay, cancel).ConfigureAwait(false);
                    delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, MaxRetryDelay.Ticks));
                }
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>Sends the saved games, then the other changes in order; false when the server stopped answering.</summary>
    private async Task<bool> FlushAsync(CancellationToken cancel)
    {
        await gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (!await EnsureAccountAsync(cancel).ConfigureAwait(false))
            {
                return false;
            }

            foreach (var name in outbox.PendingSaves())
            {
                if (await PushSaveAsync(name, cancel).ConfigureAwait(false) is { Outcome: ApiOutcome.Unreachable or ApiOutcome.Unauthorized })
                {
                    return false;
                }
            }

            while (outbox.Next(32) is { Count: > 0 } items)
            {
                foreach (var item in items)
                {
                    var sent = await api.PostRawAsync(item.Path, item.Body, cancel).ConfigureAwait(false);
                    if (sent.Outcome is ApiOutcome.Unreachable or ApiOutcome.Unauthorized)
                    {
                        return false;
                    }

                    if (sent.Outcome == ApiOutcome.Refused)
                    {
                        // Sending it again would be refused again: the server's reason goes to the log.
                        Say($"{item.Path} refused by the server: {sent.Error}");
                    }

                    outbox.Remove(item.Id);
                }
            }

            var health = await api.GetAsync<JsonElement>("/health", cancel).ConfigureAwait(false);
            return health.Outcome == ApiOutcome.Ok;
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>The server's copy after sending what is pending for it; null when the server did not answer.</summary>
    private async Task<SavedGameResponse?> SyncSaveAsync(string name, CancellationToken cancel)
    {
        await gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (!await EnsureAccountAsync(cancel).ConfigureAwait(false))
            {
                return null;
            }

            if (outbox.Save(name)?.PendingCommitId != null)
            {
                var pushed = await PushSaveAsync(name, cancel).ConfigureAwait(false);
                return pushed is { Outcome: ApiOutcome.Ok, Value: { } answer } ? answer.Current : null;
            }

            var read = await api.GetAsync<SavedGameResponse>($"/v1/saves/{Uri.EscapeDataString(name)}", cancel).ConfigureAwait(false);
            return read.Outcome == ApiOutcome.Ok ? read.Value : null;
        }
        finally
        {
            gate.Release();
        }
    }

    private async Task<ApiResult<CommitResponse>?> PushSaveAsync(string name, CancellationToken cancel)
    {
        if (outbox.Save(name) is not { PendingCommitId: { } commitId, PendingData: { } data } state)
        {
            return null;
        }

        var newPlayer = outbox.NewPlayerCopy(name) is { } first && first.AsSpan().SequenceEqual(data);
        var result = await api.PutAsync<CommitResponse>(
            $"/v1/saves/{Uri.EscapeDataString(name)}",
            new CommitRequest(state.BaseVersion, state.PendingSavedAtMs, Convert.ToBase64String(data), commitId, newPlayer),
            cancel).ConfigureAwait(false);
        switch (result.Outcome)
        {
            case ApiOutcome.Ok when result.Value is { } answer:
                if (answer.Outcome == CommitOutcomes.Committed)
                {
                    outbox.Settle(name, answer.Current.Version, answer.Version, commitId);
                }
                else if (newPlayer)
                {
                    // The player's progress was on the server: it comes back here, and this
                    // computer's new player's record stays in the server's history.
                    outbox.Settle(name, answer.Current.Version, -1, commitId);
                    Say($"\"{name}\" on this computer was only a new player's record; the server's version {answer.Current.Version.ToString(CultureInfo.InvariantCulture)} with the player's progress replaces it, and it is kept in the server's history as version {answer.Version.ToString(CultureInfo.InvariantCulture)}");
                    var current = answer.Current;
                    completions.Post(() => TakeOverNewPlayerCopy(name, current));
                }
                else
                {
                    outbox.Settle(name, answer.Current.Version, -1, commitId);
                    Say($"\"{name}\" from this computer was saved before the server's version {answer.Current.Version.ToString(CultureInfo.InvariantCulture)} from another computer; the later one stays, this one is kept in the server's history as version {answer.Version.ToString(CultureInfo.InvariantCulture)}");
                }

                break;
            case ApiOutcome.Refused:
                // Not sent again; the copy stays in the local store and the next save carries the record whole.
                outbox.Settle(name, state.BaseVersion, -1, commitId);
                Say($"\"{name}\" refused by the server: {result.Error}");
                break;
        }

        return result;
    }

    private async Task<bool> EnsureAccountAsync(CancellationToken cancel)
    {
        if (account == null)
        {
            var found = accountFile.Find(Server.AbsoluteUri, out var problem);
            if (problem != null)
            {
                Say(problem + "; no account is made while it cannot be read");
                return false;
            }

            if (found == null)
            {
                var made = await api.PostAsync<CreateAccountResponse>("/v1/accounts", new CreateAccountRequest(null), cancel).ConfigureAwait(false);
                if (made is not { Outcome: ApiOutcome.Ok, Value: { } fresh })
                {
                    return false;
                }

                found = new OnlineAccount(Server.AbsoluteUri, fresh.AccountId, fresh.Secret);
                if (!accountFile.Save(found, out var writeProblem))
                {
                    Say(writeProblem + "; the account lasts only this run");
                }
                else
                {
                    Say("a new account was made on " + Server.AbsoluteUri);
                }
            }

            Volatile.Write(ref account, found);
            api.Account = found;
        }

        if (!signedInOnline)
        {
            var signedIn = await api.PostAsync<SignInResponse>("/v1/sign-in", null, cancel).ConfigureAwait(false);
            if (signedIn.Outcome == ApiOutcome.Unauthorized)
            {
                Say($"the server does not know this computer's account ({signedIn.Error}); nothing is sent until it does");
                return false;
            }

            signedInOnline = signedIn.Outcome == ApiOutcome.Ok;
        }

        return signedInOnline;
    }
}
