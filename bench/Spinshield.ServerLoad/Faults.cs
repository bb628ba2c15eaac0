/*
 * Runs one committing task for each player and a game client on its own thread, while RunAsync's
 * main flow kills the server, brings it back and then restarts the database. A task writes just
 * its own index of acked and retries and its own list in histories, so the checks can read the
 * lists without a lock once Task.WhenAll has returned. The game client goes on saving during those
 * checks and is drained last. Mismatches add to one lost count, which decides the exit code.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Text;
using Spinshield.Platform.GameServices.Online;

namespace Spinshield.ServerLoad;

/// <summary>
/// Players commit their saves one after another, each commit sent again (with the same commit id)
/// until it is acknowledged, while the server is killed with SIGKILL and started again, and then the
/// database is stopped at once (as a crash) and started again. Afterwards every player's current save
/// must be the last commit the server acknowledged, and every acknowledged commit still in the kept
/// history must hold its bytes: nothing acknowledged is lost.
/// </summary>
internal static class Faults
{
    /// <summary>
    /// Returns 0 when nothing was lost, else 1. With seconds = 40 the server is killed 10 s after
    /// the tasks start, and the database is restarted 10 s after the new server is up. The players
    /// get what remains of the 40 s to commit against both.
    /// </summary>
    public static async Task<int> RunAsync(int players, int seconds)
    {
        using var pg = Postgres.Start();
        var server = new ServerProcess(pg.ConnectionString);
        await server.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(5) };
        // The time runs from here, so creating the accounts uses up part of it.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var acked = new long[players];
        var retries = new long[players];
        var histories = new List<(string Auth, List<(int Version, string Text)> Acks)>();
        for (var i = 0; i < players; i++)
        {
            var made = await Accounts.CreateAsync(http, null);
            histories.Add((Accounts.Authorization(made), new List<(int, string)>()));
        }

        using var game = new GameClientUnderFaults(server.Address);
        var work = Enumerable.Range(0, players).Select(i => Task.Run(async () =>
        {
            var (auth, acks) = histories[i];
            var version = 0;
            for (var n = 1; !stop.IsCancellationRequested; n++)
            {
                var text = string.Create(CultureInfo.InvariantCulture, $"player {i} commit {n}");
                // Built once per commit, outside the retry loop, so a repeat carries the same id,
                // base version and bytes. The HTTP message is made anew inside the loop because
                // HttpClient refuses to send one twice.
                var request = new CommitRequest(version, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), Convert.ToBase64String(Encoding.UTF8.GetBytes(text)), Guid.NewGuid().ToString("N"));
                // Does not look at stop: a commit begun before the deadline is repeated until it
                // is acknowledged. Otherwise the server could hold a last commit that acks lacks,
                // and the check of the current version would report a loss.
                while (true)
                {
                    try
                    {
                        using var message = Accounts.Request(HttpMethod.Put, "/v1/saves/savefile", auth, JsonContent.Create(request, options: OnlineApi.Json));
                        using var response = await http.SendAsync(message);
                        if (response.IsSuccessStatusCode)
                        {
                            var answer = (await response.Content.ReadFromJsonAsync<CommitResponse>(OnlineApi.Json))!;
                            // The next commit builds on the current version, while acks records
                            // the version this commit was given.
                            version = answer.Current.Version;
                            acks.Add((answer.Version, text));
                            Interlocked.Increment(ref acked[i]);
                            break;
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                    {
                    }

                    Interlocked.Increment(ref retries[i]);
                    await Task.Delay(50);
                }
            }
        })).ToList();

        await Task.Delay(TimeSpan.FromSeconds(seconds / 4.0));
        var before = acked.Sum();
        server.Kill();
        Console.WriteLine($"kill -9 of the server after {before} acknowledged commits");
        await Task.Delay(1000);
        // Takes over the old port because http and the game client were both built with the first
        // server's address.
        server = new ServerProcess(pg.ConnectionString, server.Port);
        await server.StartAsync();
        Console.WriteLine($"server back; {acked.Sum()} acknowledged so far");

        await Task.Delay(TimeSpan.FromSeconds(seconds / 4.0));
        Console.WriteLine($"database stopped at once (a crash) and started again after {acked.Sum()} acknowledged commits");
        pg.Restart();
        Console.WriteLine($"database back; {acked.Sum()} acknowledged so far");
        await Task.WhenAll(work);

        var lost = 0;
        for (var i = 0; i < players; i++)
        {
            var (auth, acks) = histories[i];
            using var message = Accounts.Request(HttpMethod.Get, "/v1/saves/savefile/history", auth);
            var history = (await (await http.SendAsync(message)).Content.ReadFromJsonAsync<HistoryResponse>(OnlineApi.Json))!;
            var current = history.Versions.FirstOrDefault(v => v.Current);
            // A history without a current version counts as lost too, since null differs from any
            // number.
            if (acks.Count > 0 && current?.Version != acks[^1].Version)
            {
                lost++;
                Console.WriteLine($"player {i}: the current version is {current?.Version}, the last acknowledged {acks[^1].Version}");
            }

            foreach (var (v, text) in acks.Where(a => history.Versions.Any(h => h.Version == a.Version)))
            {
                using var read = Accounts.Request(HttpMethod.Get, $"/v1/saves/savefile/versions/{v}", auth);
                var body = await (await http.SendAsync(read)).Content.ReadFromJsonAsync<System.Text.Json.JsonElement>(OnlineApi.Json);
                if (Encoding.UTF8.GetString(Convert.FromBase64String(body.GetProperty("data").GetString()!)) != text)
                {
                    lost++;
                    Console.WriteLine($"player {i}: version {v} does not hold \"{text}\"");
                }
            }

            // Tells pruned versions from missing ones. With 5, 6 and 8 kept and 3 to 8
            // acknowledged, 3 and 4 are ignored and 7 is a loss. An empty history gives
            // int.MaxValue, so this check then reports nothing.
            var keptFrom = history.Versions.Count == 0 ? int.MaxValue : history.Versions.Min(h => h.Version);
            if (acks.Any(a => a.Version >= keptFrom && history.Versions.All(h => h.Version != a.Version)))
            {
                lost++;
                Console.WriteLine($"player {i}: an acknowledged version in the kept range is missing");
            }
        }

        // The game: all it kept while the server or the database was away reaches the server.
        var drained = game.StopAndDrain(TimeSpan.FromSeconds(60));
        // The game has its own account, looked up in its data directory by the server's address.
        var gameAccount = new OnlineAccountFile(game.Online.Local.DataDirectory).Find(server.Address.AbsoluteUri, out _);
        using (var read = Accounts.Request(HttpMethod.Get, "/v1/saves/savefile", gameAccount!.Authorization))
        {
            var onServer = (await (await http.SendAsync(read)).Content.ReadFromJsonAsync<SavedGameResponse>(OnlineApi.Json))!;
            var text = Encoding.UTF8.GetString(Convert.FromBase64String(onServer.Data));
            Console.WriteLine($"the game saved {game.Saves} times locally; all sent: {drained}; the server holds \"{text}\", the game's last \"{game.LastText}\"");
            if (!drained || text != game.LastText)
            {
                lost++;
            }
        }

        server.Dispose();
        Console.WriteLine($"{players} players, {acked.Sum()} acknowledged commits, {retries.Sum()} sends again while the server or the database was away, {lost} lost");
        return lost == 0 ? 0 : 1;
    }
}
