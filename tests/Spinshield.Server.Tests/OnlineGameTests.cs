/*
 * Plays whole headless games against a test server that is stopped and started around them, and
 * compares the running game, its local store and what the server holds. The usual path is to reach
 * the menu, save, wait until the client is online with nothing pending, and close the game.
 * LocalSaveText then reads the store in the data directory, while Signed makes an HTTP client with
 * the same account to read the server's side. A second computer is a second data directory that
 * was given a copy of the first one's account file, and an offline start is one made after the
 * server was stopped.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Spinshield.Platform.GameServices;
using Spinshield.Platform.GameServices.Online;

namespace Spinshield.Server.Tests;

/// <summary>The game itself against a real server: offline play goes on, and nothing kept is lost or silently overwritten.</summary>
public sealed class OnlineGameTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so leftovers of another run are not taken for this test's
    /// stores.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "spinshield-online-game", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections keep their database files open after they are disposed, which would
        // block the delete on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            // A folder that cannot be removed, or that the test never made, must not turn a
            // passing test into a failing one; both cases raise an IOException.
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task The_game_plays_offline_and_sends_what_it_kept_when_the_server_is_back()
    {
        // The port is picked beforehand because the game is given this address while the server is
        // down and has to find it there again later.
        await using var server = await TestServer.StartAsync(DatabaseProvider.Sqlite, port: TestServer.FreePort());
        await server.StopAsync();
        var dir = Path.Combine(root, "desk");
        var score = -1;
        using (var game = new OnlineGame(dir, server.Address))
        {
            // No server: the game starts on the local store all the same.
            game.ReachMenu();

            // A real match, left from its score screen: the game pays, saves and posts the score with its run.
            RecordedRun.PlayMatch(game.Game, 2, everyFrame: () => Thread.Sleep(0));
            // Read while the score screen is still up; it is compared with the server's row at the
            // end.
            score = game.Game.MenuController.LastMatchScore;
            Assert.True(game.Game.Click(game.Game.Content.Classic.screens.menu));
            Assert.True(game.RunUntil(() => game.Game.MenuController.MenuState == Flow.MenuController.StateMainMenu));
            game.SaveWithCoins(321);
            game.Game.PlayServicesManager.PostEvent(Services.GameServiceIds.event_savefile_error, 2);
            game.Step(5);
            Assert.False(game.Online.IsOnline);
            // The match's score, the save and the event make three; the game may have queued more
            // of its own.
            Assert.True(game.Online.PendingCount >= 3, $"pending {game.Online.PendingCount}");
            Assert.Contains("321", LocalSaveText(dir));
            Assert.Equal(GameServicesOverlay.OfflineSummary, game.OpenLeaderboards());

            await server.StartAgainAsync();
            // Twice the default limit, since the client must first notice that the server is back
            // and then send everything.
            Assert.True(game.RunUntil(() => game.Online.IsOnline && game.Online.PendingCount == 0, TimeSpan.FromSeconds(40)), "everything kept should be sent once the server is back");
            Assert.Equal(GameServicesOverlay.OnlineSummary, game.OpenLeaderboards());
            Assert.True(game.Game.ServicesOverlay.ShowsOnlineBoards);
        }

        var player = Signed(server, dir);
        var save = await Scenarios.Read(player);
        Assert.Contains("321", Scenarios.Text(save));
        // The whole text is compared, so the server has exactly the record the local store has and
        // not just the same coins.
        Assert.Equal(LocalSaveText(dir), Scenarios.Text(save));
        var board = (await player.Http.GetFromJsonAsync<LeaderboardResponse>($"/v1/leaderboards/{Scenarios.Twin}"))!;
        // One row only: the score kept while offline was not entered twice.
        Assert.Equal(score, Assert.Single(board.Rows).Score);
        Assert.True(board.Rows[0].You);
        Assert.True(board.Rows[0].Checked, "the score came with its run and was played again");
        // The event was posted once with an amount of 2, so a repeated send would show here as a
        // larger count.
        Assert.Equal(2, (await player.Http.GetFromJsonAsync<List<EventRow>>("/v1/events"))!.Single().Count);
    }

    /// <summary>
    /// One player, two computers. The laptop saves while the server is away; the desk saves later.
    /// When the laptop is back, the desk's later save stays current, the laptop's is kept in the
    /// server's history and its own, and the laptop plays on with the desk's record.
    /// </summary>
    [Fact]
    public async Task Two_computers_share_the_save_and_the_later_one_wins_with_nothing_lost()
    {
        await using var server = await TestServer.StartAsync(DatabaseProvider.Sqlite, port: TestServer.FreePort());
        var desk = Path.Combine(root, "desk");
        var laptop = Path.Combine(root, "laptop");
        using (var game = new OnlineGame(desk, server.Address))
        {
            game.ReachMenu();
            game.SaveWithCoins(100);
            Assert.True(game.RunUntil(() => game.Online.IsOnline && game.Online.PendingCount == 0));
        }

        // The same player on a second computer: the account file is copied over.
        Directory.CreateDirectory(laptop);
        // Only the account is copied, not the store, so the 100 coins the laptop shows next have
        // to come from the server.
        File.Copy(Path.Combine(desk, OnlineAccountFile.FileName), Path.Combine(laptop, OnlineAccountFile.FileName));
        using (var game = new OnlineGame(laptop, server.Address))
        {
            game.ReachMenu();
            Assert.Equal(100, game.Game.GameState.coins);
            Assert.True(game.RunUntil(() => game.Online.IsOnline && game.Online.PendingCount == 0));
            // Stopped only after the laptop has the 100, so its 200 and the desk's later 150 both
            // build on the same save and conflict.
            await server.StopAsync();
            game.SaveWithCoins(200);
            Assert.True(game.Online.PendingCount > 0);
        }

        // Keeps the two saves apart in time, so that the desk's is clearly the later one.
        await Task.Delay(20);
        await server.StartAgainAsync();
        using (var game = new OnlineGame(desk, server.Address))
        {
            game.ReachMenu();
            // The laptop's 200 has not left the laptop yet, so the desk still plays on with 100.
            Assert.Equal(100, game.Game.GameState.coins);
            game.SaveWithCoins(150);
            Assert.True(game.RunUntil(() => game.Online.IsOnline && game.Online.PendingCount == 0));
        }

        using (var game = new OnlineGame(laptop, server.Address))
        {
            game.ReachMenu();
            // The laptop drops its own unsent 200 for the desk's 150 while starting, before the
            // menu is reached.
            Assert.Equal(150, game.Game.GameState.coins);
            Assert.True(game.RunUntil(() => game.Online.IsOnline && game.Online.PendingCount == 0));
            Assert.Contains(game.Log.Lines, l => l.Contains("kept in the server's history", StringComparison.Ordinal));
        }

        var player = Signed(server, desk);
        Assert.Contains("150", Scenarios.Text(await Scenarios.Read(player)));
        var history = (await player.Http.GetFromJsonAsync<HistoryResponse>("/v1/saves/savefile/history"))!;
        // Single also checks that just one version lost this way; its content is then fetched by
        // number and decoded from base64.
        var lost = history.Versions.Single(v => v.Outcome == CommitOutcomes.LostToNewer);
        var lostBody = await player.Http.GetFromJsonAsync<JsonElement>($"/v1/saves/savefile/versions/{lost.Version}");
        Assert.Contains("200", Encoding.UTF8.GetString(Convert.FromBase64String(lostBody.GetProperty("data").GetString()!)));

        // And on the laptop itself, its own copy is among the kept versions.
        using var local = ServicesDatabase.Open(laptop);
        Assert.Contains(local.SavedGames.History("savefile"), v => Encoding.UTF8.GetString(local.SavedGames.ReadVersion("savefile", v.Version)!).Contains("200", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second computer's first start is offline: its store is empty, so the game writes a new
    /// player's record (and may write it again unchanged). Once the server is back, the player's
    /// progress from the first computer is what the second plays on, in the running game and after
    /// a restart, and both copies are in the server's history and the second computer's.
    /// </summary>
    [Theory]
    [InlineData("taken by the running game")]
    [InlineData("written again unchanged")]
    [InlineData("taken at the next start")]
    public async Task A_new_player_s_record_written_offline_gives_way_to_the_player_s_progress(string how)
    {
        await using var server = await TestServer.StartAsync(DatabaseProvider.Sqlite, port: TestServer.FreePort());
        var (desk, laptop) = await FirstComputerSaves(server, 100);
        var progress = LocalSaveText(desk);

        await server.StopAsync();
        // Not in a using statement, because one of the cases closes this game and puts another in
        // the variable; the finally block disposes the one held last.
        var game = new OnlineGame(laptop, server.Address);
        try
        {
            game.ReachMenu();
            Assert.Equal(0, game.Game.GameState.coins);
            Assert.True(game.RunUntil(() => game.Online.PendingCount > 0), "the new player's record should be written at once");
            // Read now because the local save is replaced by the progress later, and this text is
            // searched for in both histories.
            var newPlayer = LocalSaveText(laptop);
            Assert.Contains(",0,", newPlayer, StringComparison.Ordinal);
            Assert.NotEqual(progress, newPlayer);
            if (how == "written again unchanged")
            {
                // The game may save the record unchanged (a setting applied): still a new player's record.
                game.Game.PlayServicesManager.ReadSaveGame(false, game.Game.GameState.Serialize());
                game.Step(5);
            }

            if (how == "taken at the next start")
            {
                // Closed while still offline; the next start finds the server.
                game.Dispose();
                await server.StartAgainAsync();
                game = new OnlineGame(laptop, server.Address);
                game.ReachMenu();
                // In this case the start itself brings the progress in, before the menu. In the
                // other two the running game has to take it, which the wait below covers.
                Assert.Equal(100, game.Game.GameState.coins);
            }
            else
            {
                await server.StartAgainAsync();
            }

            // An empty queue only shows that the sending is done, so the wait also asks for the
            // coins to have changed in the running game.
            Assert.True(
                game.RunUntil(() => game.Online.IsOnline && game.Online.PendingCount == 0 && game.Game.GameState.coins == 100, TimeSpan.FromSeconds(40)),
                "the game should take the player's progress: " + string.Join(" | ", game.Log.Lines.TakeLast(6)));
            Assert.Equal(progress, LocalSaveText(laptop));
            // The menu was already on screen in two of the cases, so its coin display has to
            // follow the replaced record.
            Assert.Equal("100", game.Game.MenuController.coinText.Text);

            // Played on from the progress, the next save is based on it and goes through.
            game.SaveWithCoins(130);
            Assert.True(game.RunUntil(() => game.Online.IsOnline && game.Online.PendingCount == 0));

            var player = Signed(server, desk);
            Assert.Contains(",130,", Scenarios.Text(await Scenarios.Read(player)), StringComparison.Ordinal);
            var history = (await player.Http.GetFromJsonAsync<HistoryResponse>("/v1/saves/savefile/history"))!;
            var texts = await Texts(player, history);
            Assert.Contains(progress, texts.Values);
            // The new player's record was written later than the progress and loses all the same,
            // under an outcome of its own instead of the one for a newer save.
            Assert.Contains(history.Versions, v => texts[v.Version] == newPlayer && v.Outcome == CommitOutcomes.LostToPlayed);

            using var local = ServicesDatabase.Open(laptop);
            var localTexts = local.SavedGames.History("savefile").Select(v => Encoding.UTF8.GetString(local.SavedGames.ReadVersion("savefile", v.Version)!)).ToList();
            // The laptop's own history keeps both, so the record it gave up can still be found
            // there.
            Assert.Contains(newPlayer, localTexts);
            Assert.Contains(progress, localTexts);
        }
        finally
        {
            game.Dispose();
        }

        using (game = new OnlineGame(laptop, server.Address))
        {
            game.ReachMenu();
            // A restart keeps the 130, so neither the progress of 100 nor the new player's record
            // comes back.
            Assert.Equal(130, game.Game.GameState.coins);
        }
    }

    /// <summary>A second computer that really played offline: its copy was saved last, so it wins as always, and the first computer's stays in the history.</summary>
    [Fact]
    public async Task A_record_really_played_offline_goes_by_the_usual_policy()
    {
        await using var server = await TestServer.StartAsync(DatabaseProvider.Sqlite, port: TestServer.FreePort());
        var (desk, laptop) = await FirstComputerSaves(server, 100);
        var progress = LocalSaveText(desk);

        await server.StopAsync();
        using (var game = new OnlineGame(laptop, server.Address))
        {
            game.ReachMenu();
            Assert.Equal(0, game.Game.GameState.coins);
            // With 40 coins the record is no longer that of a new player. It is also later than
            // the desk's save, so it wins although it has fewer coins than the desk's 100.
            game.SaveWithCoins(40);
            await server.StartAgainAsync();
            Assert.True(game.RunUntil(() => game.Online.IsOnline && game.Online.PendingCount == 0, TimeSpan.FromSeconds(40)));
            // A few more frames give a replacement that arrives late the chance to show itself
            // before the coins are checked.
            game.Step(10);
            Assert.Equal(40, game.Game.GameState.coins);
        }

        var player = Signed(server, desk);
        Assert.Equal(LocalSaveText(laptop), Scenarios.Text(await Scenarios.Read(player)));
        Assert.Contains(",40,", LocalSaveText(laptop), StringComparison.Ordinal);
        var history = (await player.Http.GetFromJsonAsync<HistoryResponse>("/v1/saves/savefile/history"))!;
        Assert.Contains(progress, (await Texts(player, history)).Values);
        // The rule that makes a new player's record give way must not have been used for either
        // copy.
        Assert.DoesNotContain(history.Versions, v => v.Outcome == CommitOutcomes.LostToPlayed);
    }

    /// <summary>The day's counted daily run goes to its side count's board and to that day's board, both checked.</summary>
    [Fact]
    public async Task A_counted_daily_run_enters_the_day_s_board_checked()
    {
        await using var server = await TestServer.StartAsync(DatabaseProvider.Sqlite);
        var dir = Path.Combine(root, "desk");
        var day = Replays.DailyChallenge.Name(DateOnly.FromDateTime(DateTime.UtcNow));
        // The number of sides depends on the UTC date, so the board this test posts to varies from
        // day to day.
        var (_, sides) = Replays.DailyChallenge.For(DateOnly.FromDateTime(DateTime.UtcNow));
        var score = -1;
        string board;
        using (var game = new OnlineGame(dir, server.Address))
        {
            game.ReachMenu();
            // The match is started through the daily challenge, which is what makes the recorded
            // run a daily one.
            RecordedRun.PlayMatch(game.Game, sides, start: game.Game.Replays.daily.Play);
            Assert.Equal(Replays.ReplayFile.ModeDaily, game.Game.Recorder.Finished!.Mode);
            score = game.Game.MenuController.LastMatchScore;
            Assert.True(game.Game.Click(game.Game.Content.Classic.screens.menu));
            Assert.True(game.RunUntil(() => game.Game.MenuController.MenuState == Flow.MenuController.StateMainMenu));
            game.Step(3);
            // The boards are listed from two sides upwards, so two sides is index 0 and three
            // sides is index 1.
            board = game.Game.Content.Services.leaderboards[sides - 2].id;
            Assert.True(game.RunUntil(() => game.Online.IsOnline && game.Online.PendingCount == 0));
            Assert.DoesNotContain(game.Log.Lines, l => l.Contains("refused", StringComparison.Ordinal));
        }

        var player = Signed(server, dir);
        // The day's board has the id of the side count's board, then @ and the name of the day.
        // The one run must appear on both.
        foreach (var path in new[] { board, board + "@" + day })
        {
            var rows = (await player.Http.GetFromJsonAsync<LeaderboardResponse>($"/v1/leaderboards/{path}"))!.Rows;
            var mine = Assert.Single(rows);
            Assert.Equal((score, true, true), (mine.Score, mine.Checked, mine.You));
        }
    }

    /// <summary>A server that takes the connection and never answers: the frames go on at their pace, and the game starts on its local store once the open stops waiting.</summary>
    [Fact]
    public void A_server_that_never_answers_never_holds_a_frame()
    {
        // Port 0 lets the system choose a free port, which is read back from LocalEndpoint for the
        // game's address.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start(100);
        var accepted = new List<System.Net.Sockets.Socket>();
        using var stop = new CancellationTokenSource();
        // Connections are accepted and kept in the list, so they stay open without a byte of
        // answer. The client sees a silent server here, not a refused connection.
        var acceptor = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                accepted.Add(await silent.AcceptSocketAsync(stop.Token));
            }
        });
        try
        {
            using var game = new OnlineGame(Path.Combine(root, "desk"), new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/"));
            var slowest = TimeSpan.Zero;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Steps by hand instead of through ReachMenu so that each frame can be timed; the
            // pause between frames lies outside the measured part.
            while (game.Game.MenuController.MenuState != Flow.MenuController.StateMainMenu && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                var frame = System.Diagnostics.Stopwatch.StartNew();
                game.Step(1);
                slowest = frame.Elapsed > slowest ? frame.Elapsed : slowest;
                Thread.Sleep(5);
            }

            Assert.Equal(Flow.MenuController.StateMainMenu, game.Game.MenuController.MenuState);
            // Shows that the open really waited its full time for the server, without which the
            // fast frames would prove nothing.
            Assert.True(clock.Elapsed >= game.Online.OpenWait, $"the open waited {clock.Elapsed} for the server");
            // Far above the sixtieth of a second a step stands for, which leaves room for a slow
            // machine.
            Assert.True(slowest < TimeSpan.FromMilliseconds(500), $"a frame took {slowest.TotalMilliseconds} ms");
            Assert.False(game.Online.IsOnline);

            // Saving goes on too: kept locally at once, waiting to be sent.
            game.SaveWithCoins(77);
            Assert.True(game.Online.PendingCount > 0);
            // Read through a second opening of the store while the game is still running, so the
            // save is already on disk and not just in memory.
            Assert.Contains("77", LocalSaveText(game.DataDirectory));
        }
        finally
        {
            stop.Cancel();
            foreach (var socket in accepted)
            {
                socket.Dispose();
            }
        }
    }

    [Fact]
    public async Task The_Online_services_setting_chooses_the_server_from_the_next_start()
    {
        await using var server = await TestServer.StartAsync(DatabaseProvider.Sqlite);
        var dir = Path.Combine(root, "desk");
        // With no address given, the choice of server is left to the settings and the game's own
        // content.
        using (var game = new OnlineGame(dir, null))
        {
            // Off by default: the game plays on the local store alone, as it always has.
            Assert.Null(game.Game.Core.onlineServices);
            game.ReachMenu();
            game.Game.Desktop.settingsScreen.Open();
            game.Step(2);
            Assert.Equal("Off", game.Game.Desktop.settingsScreen.onlineValue!.Text);
            Assert.True(game.Game.Click(game.Game.Content.Desktop.settings.onlineServices));
            game.Step(3);
            Assert.Equal("On", game.Game.Desktop.settingsScreen.onlineValue!.Text);
            // The setting already reads On, yet this run stays without a client: the choice takes
            // effect at the next start.
            Assert.Null(game.Game.Core.onlineServices);
        }

        var settingsFile = Path.Combine(dir, "settings.json");
        Assert.Contains("\"onlineServices\": true", File.ReadAllText(settingsFile), StringComparison.Ordinal);

        // The address comes from services.json unless the settings name one.
        using (var game = new OnlineGame(dir, null))
        {
            // The game is only built and never stepped here, so nothing has to answer at that
            // address.
            Assert.Equal(new Uri(game.Game.Content.Services.server), game.Game.Core.onlineServices!.Server);
        }

        // Relies on the exact spacing of the written JSON. If that changes, nothing is replaced
        // and the address check below fails.
        File.WriteAllText(settingsFile, File.ReadAllText(settingsFile).Replace("\"servicesAddress\": null", $"\"servicesAddress\": \"{server.Address}\"", StringComparison.Ordinal));
        using (var game = new OnlineGame(dir, null))
        {
            Assert.Equal(server.Address, game.Game.Core.onlineServices!.Server);
            game.ReachMenu();
            Assert.True(game.RunUntil(() => game.Online.IsOnline && game.Online.PendingCount == 0));
        }
    }

    // The first computer plays online and saves; the second gets a copy of its account file.
    private async Task<(string Desk, string Laptop)> FirstComputerSaves(TestServer server, int coins)
    {
        var desk = Path.Combine(root, "desk");
        var laptop = Path.Combine(root, "laptop");
        using (var game = new OnlineGame(desk, server.Address))
        {
            game.ReachMenu();
            game.SaveWithCoins(coins);
            Assert.True(game.RunUntil(() => game.Online.IsOnline && game.Online.PendingCount == 0));
        }

        // Confirms that the server has the save before any test stops it. The commas around the
        // number keep 100 from matching inside a longer one such as 1100.
        Assert.Contains($",{coins},", Scenarios.Text(await Scenarios.Read(Signed(server, desk))), StringComparison.Ordinal);
        Directory.CreateDirectory(laptop);
        File.Copy(Path.Combine(desk, OnlineAccountFile.FileName), Path.Combine(laptop, OnlineAccountFile.FileName));
        return (desk, laptop);
    }

    private static async Task<Dictionary<int, string>> Texts(Player player, HistoryResponse history)
    {
        var texts = new Dictionary<int, string>();
        foreach (var version in history.Versions)
        {
            // The history is used only for version numbers and outcomes, so the content of each
            // version takes a request of its own.
            var body = await player.Http.GetFromJsonAsync<JsonElement>($"/v1/saves/savefile/versions/{version.Version}");
            texts[version.Version] = Encoding.UTF8.GetString(Convert.FromBase64String(body.GetProperty("data").GetString()!));
        }

        return texts;
    }

    /// <summary>
    /// Opens the store for this one read and closes it again. A directory without a save fails
    /// here, as Read then gives null.
    /// </summary>
    private static string LocalSaveText(string dir)
    {
        using var db = ServicesDatabase.Open(dir);
        return Encoding.UTF8.GetString(db.SavedGames.Read("savefile")!.Data);
    }

    private static Player Signed(TestServer server, string dir)
    {
        // Accounts are looked up by server address, so this gives the one the game in that
        // directory used, and the server marks that game's rows as You.
        var account = new OnlineAccountFile(dir).Find(server.Address.AbsoluteUri, out var problem);
        Assert.Null(problem);
        var http = new HttpClient { BaseAddress = server.Address };
        http.DefaultRequestHeaders.Authorization = AuthenticationHeaderValue.Parse(account!.Authorization);
        return new Player(account.AccountId, account.Secret, http);
    }
}
