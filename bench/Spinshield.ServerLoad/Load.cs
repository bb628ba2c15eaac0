/*
 * Measures how many requests a second the server answers and how long they take, and compares two
 * instances with one. RunAsync records the runs and calls MeasureAsync once per instance count;
 * that starts the processes, spreads the players over them and waits for all the player tasks. A
 * player sends its next request after the last one has ended, so the number of players bounds the
 * requests in flight. Results come back through the Record callback, whose lock guards the shared
 * counts and lists, and Print turns them into percentiles.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Spinshield.Platform.GameServices.Online;

namespace Spinshield.ServerLoad;

/// <summary>
/// Simulated players against the server on PostgreSQL: each signs up and signs in, then without
/// pause commits its save, reads the save and the boards (top ten and around itself), counts an event
/// and submits a checked score with a real run, in a fixed mix. Every answer that is not the
/// expected one counts as an error. Run with one server instance, then with two on the one database.
/// </summary>
internal static class Load
{
    /// <summary>
    /// Scores are submitted to the same board that the top-ten and around-me calls read, so the
    /// reads compete with writes.
    /// </summary>
    private const string Board = "ssh-lb-classic-twin";

    /// <summary>
    /// Returns 0 when neither round had an error, else 1; the speed ratio does not affect it. A
    /// null postgres starts a database here, otherwise the given one is used.
    /// </summary>
    public static async Task<int> RunAsync(int players, int seconds, string? postgres, int cores)
    {
        Console.WriteLine("recording real runs for the scores...");
        // Done before any server starts, so recording takes no processor time from the
        // measurement.
        var runs = Runs.Record(4);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{runs.Count} runs, scores {string.Join(", ", runs.Select(r => r.Score))}, {runs.Sum(r => r.Replay.Length) / runs.Count} bytes a replay"));
        using var pg = postgres != null ? Postgres.Given(postgres) : Postgres.Start();
        var errors = 0L;
        var results = new List<Result>();
        foreach (var instances in new[] { 1, 2 })
        {
            var result = await MeasureAsync(pg.ConnectionString, instances, players, seconds, runs, cores);
            results.Add(result);
            errors += result.Errors;
            Print(result);
        }

        // Relies on the order of the rounds: index 0 is one instance, index 1 is two. 1800
        // requests a second against 1000 prints 1.80x.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"second instance: {results[1].PerSecond / results[0].PerSecond:0.00}x the requests a second of one"));
        return errors == 0 ? 0 : 1;
    }

    /// <summary>
    /// Requests and Latencies include the failed calls; ErrorSamples holds the first five errors at
    /// most.
    /// </summary>
    private sealed record Result(int Instances, int Players, double Seconds, long Requests, long Errors, double PerSecond, Dictionary<string, List<double>> Latencies, List<string> ErrorSamples);

    private static async Task<Result> MeasureAsync(string connectionString, int instances, int players, int seconds, List<(int Score, string Replay)> runs, int cores)
    {
        // With cores = 4 the instances get (0, 4) and (4, 4), so they do not share a range; zero
        // or less sets no range. ToList matters, as enumerating the query again would make new
        // server objects. The list is made before the try so that the finally block can dispose
        // every server even if one fails to start.
        var servers = Enumerable.Range(0, instances).Select(k => new ServerProcess(connectionString) { Cores = cores > 0 ? (k * cores, cores) : null }).ToList();
        try
        {
            await Task.WhenAll(servers.Select(s => s.StartAsync()));
            // One client per instance. Beyond 2000 players on an instance, requests wait for a
            // connection inside the client, and that wait counts in their latency.
            var clients = servers.Select(s => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 2000, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
            {
                BaseAddress = s.Address,
                Timeout = TimeSpan.FromSeconds(30),
            }).ToList();
            var latencies = new Dictionary<string, List<double>>();
            var errorSamples = new List<string>();
            long requests = 0, errors = 0;
            // Started after the servers are up, so their start-up takes nothing from the run;
            // sign-up and sign-in do fall within it.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, players).Select(i => Task.Run(() => PlayerAsync(i, clients[i % clients.Count], runs, Record, stop.Token))));
            // The real time is used rather than seconds because players finish their last request
            // after the stop. With a limit of 30 s and the last answer at 30.4 s, the rate is
            // divided by 30.4.
            var elapsed = clock.Elapsed.TotalSeconds;
            foreach (var c in clients)
            {
                c.Dispose();
            }

            return new Result(instances, players, elapsed, requests, errors, requests / elapsed, latencies, errorSamples);

            // Called from many player tasks at once. The lock on latencies also covers requests,
            // errors and errorSamples, which are plain locals; they are read without it once all
            // the tasks have ended.
            void Record(string kind, double ms, string? error)
            {
                lock (latencies)
                {
                    requests++;
                    if (!latencies.TryGetValue(kind, out var list))
                    {
                        latencies[kind] = list = new List<double>();
                    }

                    list.Add(ms);
                    if (error != null)
                    {
                        errors++;
                        if (errorSamples.Count < 5)
                        {
                            errorSamples.Add(kind + ": " + error);
                        }
                    }
                }
            }
        }
        finally
        {
            foreach (var s in servers)
            {
                s.Dispose();
            }
        }
    }

    private static async Task PlayerAsync(int index, HttpClient http, List<(int Score, string Replay)> runs, Action<string, double, string?> record, CancellationToken stop)
    {
        // Sends one request and records its time under kind. A refusal or a transport failure is
        // recorded as an error and gives default, so the caller can carry on.
        async Task<T?> Call<T>(string kind, HttpMethod method, string path, object? body, string? auth)
        {
            var clock = Stopwatch.StartNew();
            try
            {
                using var request = new HttpRequestMessage(method, path);
                if (auth != null)
                {
                    request.Headers.Authorization = AuthenticationHeaderValue.Parse(auth);
                }

                if (body != null)
                {
                    request.Content = JsonContent.Create(body, body.GetType(), options: OnlineApi.Json);
                }

                // The stop token is kept out of the call on purpose: cancelling a request in
                // flight would be recorded as an error. A TaskCanceledException here therefore
                // comes from the client's 30 s timeout.
                using var response = await http.SendAsync(request, CancellationToken.None);
                if (!response.IsSuccessStatusCode)
                {
                    record(kind, clock.Elapsed.TotalMilliseconds, $"{(int)response.StatusCode} {await response.Content.ReadAsStringAsync(CancellationToken.None)}");
                    return default;
                }

                var value = await response.Content.ReadFromJsonAsync<T>(OnlineApi.Json, CancellationToken.None);
                record(kind, clock.Elapsed.TotalMilliseconds, null);
                return value;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                record(kind, clock.Elapsed.TotalMilliseconds, e.Message);
                return default;
            }
        }

        var made = await Call<CreateAccountResponse>("sign-up", HttpMethod.Post, "/v1/accounts", new CreateAccountRequest("Player " + index.ToString(CultureInfo.InvariantCulture)), null);
        // The other calls need the account, so a failed sign-up ends this player with one error.
        if (made == null)
        {
            return;
        }

        var auth = Accounts.Authorization(made);
        await Call<SignInResponse>("sign-in", HttpMethod.Post, "/v1/sign-in", null, auth);
        var version = 0;
        // Seeded with the index, so a player draws the same sequence in both rounds.
        var random = new Random(index);
        // Starting at 0 to 9 spreads the players over the mix. One that starts at 7 reads the top
        // ten, commits, counts an event, then submits a score at k = 10.
        for (var k = random.Next(10); !stop.IsCancellationRequested; k++)
        {
            switch (k % 10)
            {
                case 0:
                    var run = runs[random.Next(runs.Count)];
                    await Call<ScoreResponse>("score (checked)", HttpMethod.Post, $"/v1/leaderboards/{Board}/scores", new ScoreRequest(run.Score, Convert.ToBase64String(Encoding.UTF8.GetBytes(run.Replay))), auth);
                    break;
                case 1 or 4 or 7:
                    await Call<LeaderboardResponse>("top ten", HttpMethod.Get, $"/v1/leaderboards/{Board}?count=10", null, auth);
                    break;
                case 2 or 5 or 8:
                    var text = string.Create(CultureInfo.InvariantCulture, $"5,{k * 10},0,0.2|1.1|2.0,1.1.0.0,1,3,1");
                    var commit = await Call<CommitResponse>("commit", HttpMethod.Put, "/v1/saves/savefile", new CommitRequest(version, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), Convert.ToBase64String(Encoding.UTF8.GetBytes(text)), Guid.NewGuid().ToString("N")), auth);
                    // After a failed commit the last known version stays the base of the next one.
                    version = commit?.Current.Version ?? version;
                    break;
                case 3:
                    await Call<LeaderboardResponse>("around me", HttpMethod.Get, $"/v1/leaderboards/{Board}/around-me", null, auth);
                    break;
                case 6:
                    await Call<SavedGameResponse>("read save", HttpMethod.Get, "/v1/saves/savefile", null, auth);
                    break;
                default:
                    await Call<EventRow>("event", HttpMethod.Post, "/v1/events/ssh-ev-savefile-error/increment", new EventIncrementRequest(1), auth);
                    break;
            }
        }
    }

    private static void Print(Result r)
    {
        var all = r.Latencies.Values.SelectMany(v => v).ToList();
        // Matches the kind "score (checked)" by its first word; renaming that kind would put the
        // scores back into these figures.
        var plain = r.Latencies.Where(k => !k.Key.StartsWith("score", StringComparison.Ordinal)).SelectMany(k => k.Value).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{r.Instances} instance(s), {r.Players} players, {r.Seconds:0.0} s: {r.Requests} requests, {r.Errors} errors, {r.PerSecond:0} requests/s, p50 {Percentile(all, 50):0.0} ms, p99 {Percentile(all, 99):0.0} ms; without the checked scores p50 {Percentile(plain, 50):0.0} ms, p99 {Percentile(plain, 99):0.0} ms"));
        foreach (var (kind, list) in r.Latencies.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {kind,-16} {list.Count,8}  p50 {Percentile(list, 50),7:0.0} ms  p99 {Percentile(list, 99),7:0.0} ms"));
        }

        foreach (var e in r.ErrorSamples)
        {
            Console.WriteLine("    error: " + e);
        }
    }

    /// <summary>
    /// Nearest-rank percentile, taken from a sorted copy; an empty list gives 0. For 5 values and p
    /// = 50, 2.5 rounds up to rank 3, which is index 2. For 10 values and p = 99, rank 10 is the
    /// largest. The clamp keeps p = 0 at the first value.
    /// </summary>
    internal static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
