/*
 * Holds the server's required behaviour as plain static methods, each taking a running TestServer,
 * so the same checks can be run against either kind of database. A scenario creates its own
 * players through the server, talks to it over HTTP, and asserts on status codes and decoded
 * answers; Read, Commit, Submit and Text wrap the common calls. Some scenarios count things for
 * the whole server or depend on its set-up, such as low rate limits, a slow checker or captured
 * logs, so they need a server started for them.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Spinshield.Platform.GameServices.Online;

namespace Spinshield.Server.Tests;

/// <summary>What the server must do, over HTTP, whichever database it runs on.</summary>
public static class Scenarios
{
    /// <summary>
    /// Twin is the board for runs on two sides: the recorded two-sided run is accepted there and
    /// refused on Tris.
    /// </summary>
    public const string Twin = "ssh-lb-classic-twin";
    public const string Tris = "ssh-lb-classic-tris";

    public static async Task Sign_in_makes_an_account_and_only_its_secret_opens_it(TestServer server)
    {
        var ann = await server.NewPlayerAsync("Ann");
        // A sign-in with no body leaves the name alone and returns it; one with a name changes it,
        // as the next call shows.
        var signedIn = await (await ann.Http.PostAsync("/v1/sign-in", null)).Content.ReadFromJsonAsync<SignInResponse>();
        Assert.Equal(new SignInResponse(ann.AccountId, "Ann"), signedIn);

        var renamed = await ann.Http.PostAsJsonAsync("/v1/sign-in", new SignInRequest("  Ann B. "));
        Assert.Equal("Ann B.", (await renamed.Content.ReadFromJsonAsync<SignInResponse>())!.DisplayName);

        // Each case spoils one part of the header that would open Ann's account, and the text
        // beside it becomes the failure message.
        foreach (var (header, why) in new[]
        {
            ((string?)null, "no header"),
            ($"Bearer {ann.AccountId}.{ann.Secret}x", "a wrong secret"),
            ($"Bearer {ann.AccountId}", "no secret"),
            ($"Basic {ann.AccountId}.{ann.Secret}", "another scheme"),
            ($"Bearer {new string('0', 32)}.{ann.Secret}", "another account's id"),
        })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/saves/savefile");
            if (header != null)
            {
                // Added without validation so that the client sends the value as written and does
                // not parse or reject it first.
                request.Headers.TryAddWithoutValidation("Authorization", header);
            }

            var response = await server.Http.SendAsync(request);
            Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, why);
            Assert.False(string.IsNullOrEmpty((await response.Content.ReadFromJsonAsync<ErrorResponse>())!.Error));
        }

        // Empty, blank, too long at 25 characters, holding a control character, and holding
        // markup: each is refused with 400 and not trimmed or cut into shape.
        foreach (var name in new[] { "", "   ", new string('x', 25), "Ann\u0001", "<script>" })
        {
            var bad = await ann.Http.PostAsJsonAsync("/v1/sign-in", new SignInRequest(name));
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        }
    }

    /// <summary>
    /// Two computers of one player: the second was offline from the same start and saved after the
    /// first, then before. The copy saved last is current each time, and every copy is in the history.
    /// </summary>
    public static async Task Two_computers_committing_the_same_save_lose_nothing(TestServer server)
    {
        var player = await server.NewPlayerAsync();
        // A player who has saved nothing reads as version 0, which is also the base a first commit
        // names.
        var start = await Read(player);
        Assert.Equal(0, start.Version);

        var desk = await Commit(player, start.Version, 1_000, "desk 1");
        Assert.Equal(CommitOutcomes.Committed, desk.Outcome);
        Assert.Equal(1, desk.Current.Version);

        // The laptop last saw version 0; its copy was saved before the desk's: the desk's stays.
        var laptopOld = await Commit(player, start.Version, 900, "laptop 1");
        Assert.Equal(CommitOutcomes.KeptNewer, laptopOld.Outcome);
        // The answer to a losing commit carries the copy that won, so the laptop learns of the
        // desk's record without a second request.
        Assert.Equal("desk 1", Text(laptopOld.Current));

        // Saved after the desk's: the laptop's wins, though it too was based on version 0.
        var laptopNew = await Commit(player, start.Version, 2_000, "laptop 2");
        Assert.Equal(CommitOutcomes.Committed, laptopNew.Outcome);
        Assert.Equal("laptop 2", Text(await Read(player)));

        var history = (await player.Http.GetFromJsonAsync<HistoryResponse>("/v1/saves/savefile/history"))!;
        Assert.Equal(3, history.Versions.Count);
        // History runs newest first: laptop 2 is version 3, laptop 1 is version 2 and desk 1 is
        // version 1. The losing commit was answered KeptNewer but is listed as LostToNewer.
        Assert.Equal([CommitOutcomes.Committed, CommitOutcomes.LostToNewer, CommitOutcomes.Committed], history.Versions.Select(v => v.Outcome).ToArray());
        Assert.True(history.Versions[0].Current);
        // A losing copy takes a version number too, which is how its bytes can still be fetched.
        var lost = history.Versions.Single(v => v.Outcome == CommitOutcomes.LostToNewer).Version;
        var kept = await player.Http.GetFromJsonAsync<VersionBody>($"/v1/saves/savefile/versions/{lost}");
        Assert.Equal("laptop 1", Encoding.UTF8.GetString(Convert.FromBase64String(kept!.Data)));

        // A commit sent again (its answer was lost on the way) is answered as before, not kept twice.
        var again = await Commit(player, start.Version, 2_000, "laptop 2", commitId: laptopNew.Current.Version + "laptop2x");
        // The shared commit id is what marks this as a repeat. Laptop 2 was first committed under
        // a random id, so the call before this one is a new commit and adds version 4; this one
        // adds nothing, and the history holds 4 entries, not 5.
        var repeat = await Commit(player, start.Version, 2_000, "laptop 2", commitId: laptopNew.Current.Version + "laptop2x");
        Assert.Equal(again.Version, repeat.Version);
        Assert.Equal(4, (await player.Http.GetFromJsonAsync<HistoryResponse>("/v1/saves/savefile/history"))!.Versions.Count);
    }

    /// <summary>
    /// A copy sent as a new player's record from a computer that had nothing yet: it never beats a
    /// saved game with content, however late it was saved, and is kept in the history; every other
    /// case goes as any commit does.
    /// </summary>
    public static async Task A_new_player_s_record_never_replaces_saved_progress(TestServer server)
    {
        // Progress, where held, is saved at 5,000 as version 1. The new player's copy is then sent
        // on base 1 or base 0 and saved at 9,000 or 1,000, which covers a conflict won on time, a
        // conflict lost on time, no conflict, and an empty server.
        foreach (var (held, baseIsCurrent, savedLater, expected, why) in new[]
        {
            ("progress", false, true, CommitOutcomes.KeptNewer, "a conflict with progress: the progress stays, though saved earlier"),
            ("progress", false, false, CommitOutcomes.KeptNewer, "saved earlier too: the progress stays"),
            ("progress", true, true, CommitOutcomes.Committed, "based on the current version: no conflict, it is the next version"),
            ((string?)null, false, true, CommitOutcomes.Committed, "nothing on the server: the new record is the first version"),
        })
        {
            var player = await server.NewPlayerAsync();
            var version = 0;
            if (held != null)
            {
                version = (await Commit(player, 0, 5_000, held)).Current.Version;
            }

            var commitId = Guid.NewGuid().ToString("N");
            // Math.Max matters when nothing is held: version is 0, and one less would send -1,
            // which the server refuses as a bad body. Base 0 is then the current version, though
            // the case says false.
            var sent = await Commit(player, baseIsCurrent ? version : Math.Max(0, version - 1), savedLater ? 9_000 : 1_000, "new player", commitId, newPlayer: true);
            Assert.True(sent.Outcome == expected, why);
            // The stored copy and the copy in the answer must agree: the new record where it was
            // committed, the held progress where it was not.
            Assert.Equal(expected == CommitOutcomes.Committed ? "new player" : held, Text(await Read(player)));
            Assert.Equal(expected == CommitOutcomes.Committed ? "new player" : held, Text(sent.Current));

            var history = (await player.Http.GetFromJsonAsync<HistoryResponse>("/v1/saves/savefile/history"))!;
            var newest = history.Versions[0];
            Assert.Equal(sent.Version, newest.Version);
            // A copy turned down for being a new player's is listed as LostToPlayed, apart from
            // the LostToNewer of a copy that lost on its saved time.
            Assert.True((expected == CommitOutcomes.Committed ? CommitOutcomes.Committed : CommitOutcomes.LostToPlayed) == newest.Outcome, why);
            var kept = await player.Http.GetFromJsonAsync<VersionBody>($"/v1/saves/savefile/versions/{sent.Version}");
            Assert.Equal("new player", Encoding.UTF8.GetString(Convert.FromBase64String(kept!.Data)));

            // Sent again (its answer was lost): answered as before.
            var again = await Commit(player, baseIsCurrent ? version : Math.Max(0, version - 1), savedLater ? 9_000 : 1_000, "new player", commitId, newPlayer: true);
            // In the third case the first sending made version 2, so base 1 is out of date by the
            // second. Getting the same outcome and version back shows that the answer came from
            // the commit id and was not worked out again.
            Assert.Equal((sent.Outcome, sent.Version), (again.Outcome, again.Version));
        }

        // Without the mark, the later copy wins as always.
        var other = await server.NewPlayerAsync();
        // The same numbers as the first case of the table, base 0 against version 1 and 9,000
        // against 5,000; only the newPlayer mark is missing, and the result turns round.
        await Commit(other, 0, 5_000, "progress");
        Assert.Equal(CommitOutcomes.Committed, (await Commit(other, 0, 9_000, "played offline")).Outcome);
    }

    public static async Task The_last_ten_versions_are_kept(TestServer server)
    {
        var player = await server.NewPlayerAsync();
        var version = 0;
        // Each commit names the version just answered and is saved a millisecond later, so none
        // conflicts and the numbers run from 1 to 13.
        for (var i = 1; i <= 13; i++)
        {
            version = (await Commit(player, version, 1_000 + i, "save " + i)).Current.Version;
        }

        var history = (await player.Http.GetFromJsonAsync<HistoryResponse>("/v1/saves/savefile/history"))!;
        // Range(4, 10) is 4 to 13, reversed because history comes newest first. Versions 1 to 3
        // have been dropped, so asking for version 3 gives 404.
        Assert.Equal(Enumerable.Range(4, 10).Reverse().ToArray(), history.Versions.Select(v => v.Version).ToArray());
        Assert.Equal("save 13", Text(await Read(player)));
        Assert.Equal(HttpStatusCode.NotFound, (await player.Http.GetAsync("/v1/saves/savefile/versions/3")).StatusCode);
    }

    /// <summary>Commits racing from many connections at once: each is answered, versions never repeat, the last answered is current.</summary>
    public static async Task Racing_commits_each_get_a_version_of_their_own(TestServer server)
    {
        var player = await server.NewPlayerAsync();
        // All 24 name base 0, so once one is stored the rest are conflicts, settled by saved time.
        // Losers are given versions too, which is why 24 distinct numbers are expected.
        var answers = await Task.WhenAll(Enumerable.Range(1, 24).Select(i => Commit(player, 0, 1_000 + i, "race " + i)));
        Assert.Equal(24, answers.Select(a => a.Version).Distinct().Count());
        var current = await Read(player);
        // Race 24 has the latest saved time, 1,024, so it ends up current in whatever order the
        // requests arrive.
        Assert.Equal("race 24", Text(current));
        Assert.Contains(answers, a => a.Version == current.Version && a.Outcome == CommitOutcomes.Committed);
    }

    public static async Task Leaderboards_rank_the_best_of_each_player(TestServer server)
    {
        var players = new List<Player>();
        // Scores run from 100 for P0 to 210 for P11, so P0 starts at rank 12 and P11 at rank 1.
        for (var i = 0; i < 12; i++)
        {
            var p = await server.NewPlayerAsync("P" + i);
            players.Add(p);
            // These scores carry no replay and are still accepted, so this scenario needs a server
            // set up differently from the one in Only_a_score_its_run_reproduces_enters_the_board,
            // which refuses them.
            Assert.Equal(HttpStatusCode.OK, (await Submit(p, Twin, 100 + (i * 10))).StatusCode);
        }

        // A lower score leaves a player's best alone; a higher one replaces it.
        var low = await (await Submit(players[0], Twin, 5)).Content.ReadFromJsonAsync<ScoreResponse>();
        Assert.Equal(100, low!.Best);
        Assert.Equal(12, low.Rank);

        var top = (await players[0].Http.GetFromJsonAsync<LeaderboardResponse>($"/v1/leaderboards/{Twin}?count=10"))!;
        // count limits the rows only: the number of players and the caller's rank still cover the
        // whole board of 12.
        Assert.Equal(12, top.Players);
        Assert.Equal(12, top.YourRank);
        // Range(2, 10) is 2 to 11; reversed and scaled it gives 210 down to 120. P0's 100 falls
        // outside these ten rows, so no row is marked as the caller's.
        Assert.Equal(Enumerable.Range(2, 10).Reverse().Select(i => 100L + (i * 10)).ToArray(), top.Rows.Select(r => r.Score).ToArray());
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (long)i).ToArray(), top.Rows.Select(r => r.Rank).ToArray());
        Assert.Equal("P11", top.Rows[0].DisplayName);
        Assert.DoesNotContain(top.Rows, r => r.You);

        // P5 (150) is seventh: two either side.
        var around = (await players[5].Http.GetFromJsonAsync<LeaderboardResponse>($"/v1/leaderboards/{Twin}/around-me?range=2"))!;
        // Six players, P6 to P11, score above 150. A range of 2 gives ranks 5 to 9, with the
        // caller in the middle at index 2.
        Assert.Equal(7, around.YourRank);
        Assert.Equal([5L, 6, 7, 8, 9], around.Rows.Select(r => r.Rank).ToArray());
        Assert.Equal([170L, 160, 150, 140, 130], around.Rows.Select(r => r.Score).ToArray());
        Assert.True(around.Rows[2].You);

        // The top of the board sees no one above.
        var first = (await players[11].Http.GetFromJsonAsync<LeaderboardResponse>($"/v1/leaderboards/{Twin}/around-me?range=2"))!;
        // The window is cut at the top and not made up from below: rank 1 and the two after it,
        // three rows and not five.
        Assert.Equal([1L, 2, 3], first.Rows.Select(r => r.Rank).ToArray());

        // Boards are apart: another side count, and each day's board.
        Assert.Equal(HttpStatusCode.OK, (await Submit(players[3], Tris + "@2027-01-04", 999)).StatusCode);
        // The part after the @ makes a board of its own, so the score of 999 shows on the day's
        // board and leaves the plain Tris board empty.
        var daily = (await players[3].Http.GetFromJsonAsync<LeaderboardResponse>($"/v1/leaderboards/{Tris}@2027-01-04"))!;
        Assert.Equal(1, daily.Players);
        Assert.Equal(0, (await players[3].Http.GetFromJsonAsync<LeaderboardResponse>($"/v1/leaderboards/{Tris}"))!.Players);
        // Having no score is not an error: the request succeeds, with a null rank and no rows.
        var none = (await players[3].Http.GetFromJsonAsync<LeaderboardResponse>($"/v1/leaderboards/{Tris}/around-me"))!;
        Assert.Null(none.YourRank);
        Assert.Empty(none.Rows);

        // An unknown board, a date with month 13 and a word in place of a date are refused alike
        // for submitting and for reading.
        foreach (var board in new[] { "no-such-board", Twin + "@2027-13-01", Twin + "@yesterday" })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await Submit(players[0], board, 1)).StatusCode);
            Assert.Equal(HttpStatusCode.BadRequest, (await players[0].Http.GetAsync($"/v1/leaderboards/{board}")).StatusCode);
        }

        Assert.Equal(HttpStatusCode.BadRequest, (await players[0].Http.GetAsync($"/v1/leaderboards/{Twin}?count=0")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Submit(players[0], Twin, -1)).StatusCode);
    }

    /// <summary>
    /// Playing a whole match is slow, so it is done on first use and shared. Lazy also keeps an
    /// exception from its factory, so a failed recording fails each later use in the same process.
    /// </summary>
    private static readonly Lazy<Replays.ReplayFile> TwinRun = new(() => RecordedRun.Play(2, seed: 5));

    /// <summary>
    /// A real run's score enters its board, marked checked; the same run with its score changed, an
    /// input taken out, on the wrong board, or no run at all, is refused with the reason and counted.
    /// </summary>
    public static async Task Only_a_score_its_run_reproduces_enters_the_board(TestServer server)
    {
        var run = TwinRun.Value;
        var text = run.Write();
        var score = run.Result.Score;
        var player = await server.NewPlayerAsync("Checker");
        var lines = text.Split('\n');
        // The result line is split on spaces and its third field, index 2, is the score; a change
        // to the replay's text format would have to be followed here.
        var resultLine = Array.FindIndex(lines, l => l.StartsWith("result ", StringComparison.Ordinal));
        var parts = lines[resultLine].Split(' ');
        var higher = score + 25;
        // A copy is changed because the untouched lines are still needed to build the replay with
        // an input taken out.
        var forgedLines = (string[])lines.Clone();
        parts[2] = higher.ToString(System.Globalization.CultureInfo.InvariantCulture);
        forgedLines[resultLine] = string.Join(' ', parts);
        var firstDown = Array.FindIndex(lines, l => l.Contains(" down ", StringComparison.Ordinal));
        // FindIndex gives -1 when no line matches, and without this check nothing would be cut and
        // the second refusal would be tested with a whole replay.
        Assert.True(firstDown > 0, "the run has swipes");
        var cut = lines.Where((_, i) => i != firstDown).ToArray();

        // The first case claims the same raised score that its forged replay states, so claim and
        // text agree and only playing the inputs again can tell them apart. The others each spoil
        // one thing in a claim that would otherwise pass.
        var refusals = new (string Board, long Claim, string? Replay, string Why)[]
        {
            (Twin, higher, string.Join('\n', forgedLines), "the score changed in the replay"),
            (Twin, score, string.Join('\n', cut), "an input taken out"),
            (Twin, score + 1, text, "a claim the replay does not end with"),
            (Tris, score, text, "the board of another side count"),
            (Twin + "@2027-01-04", score, text, "a daily board for a run that is not the day's"),
            (Twin, score, "this is not a replay", "not a replay"),
            (Twin, score, null, "no replay"),
        };
        foreach (var (board, claim, replay, why) in refusals)
        {
            var response = await Submit(player, board, claim, replay == null ? null : Encoding.UTF8.GetBytes(replay));
            // 422 is for a score whose run does not bear it out; a board name that makes no sense
            // gets 400 instead, as in the leaderboard scenario.
            Assert.True(response.StatusCode == HttpStatusCode.UnprocessableEntity, $"{why}: {response.StatusCode} {await response.Content.ReadAsStringAsync()}");
            Assert.False(string.IsNullOrWhiteSpace((await response.Content.ReadFromJsonAsync<ErrorResponse>())!.Error), why);
        }

        // Read before the good score is sent, since that one puts a player on the board.
        Assert.Equal(0, (await player.Http.GetFromJsonAsync<LeaderboardResponse>($"/v1/leaderboards/{Twin}"))!.Players);
        var stats = await server.Http.GetFromJsonAsync<System.Text.Json.JsonElement>("/stats");
        // The count is for the whole server and compared exactly, so no score may have been
        // refused on it before this scenario.
        Assert.Equal(refusals.Length, stats.GetProperty("refusedScores").GetInt64());

        // The same player is accepted straight after seven refusals, so earlier refusals do not
        // count against a good run.
        var accepted = await Submit(player, Twin, score, Encoding.UTF8.GetBytes(text));
        Assert.True(accepted.StatusCode == HttpStatusCode.OK, await accepted.Content.ReadAsStringAsync());
        Assert.True((await accepted.Content.ReadFromJsonAsync<ScoreResponse>())!.Checked);
        var row = Assert.Single((await player.Http.GetFromJsonAsync<LeaderboardResponse>($"/v1/leaderboards/{Twin}"))!.Rows);
        Assert.Equal((score, true, true), (row.Score, row.Checked, row.You));
    }

    public static async Task Achievements_and_events_count_for_their_player(TestServer server)
    {
        var player = await server.NewPlayerAsync();
        Assert.Equal(HttpStatusCode.OK, (await player.Http.PostAsync("/v1/achievements/ssh-ach-boooo/unlock", null)).StatusCode);
        for (var i = 0; i < 3; i++)
        {
            // Three times 4 is 12 steps, yet the list below shows 10 and unlocked: steps stop at
            // the achievement's goal.
            await player.Http.PostAsJsonAsync("/v1/achievements/ssh-ach-classic-frenzy-1/steps", new AchievementStepsRequest(4));
        }

        var list = (await player.Http.GetFromJsonAsync<List<AchievementRow>>("/v1/achievements"))!;
        var boooo = list.Single(a => a.Id == "ssh-ach-boooo");
        Assert.True(boooo.Unlocked);
        var frenzy = list.Single(a => a.Id == "ssh-ach-classic-frenzy-1");
        Assert.Equal((10L, true), (frenzy.Steps, frenzy.Unlocked));

        await player.Http.PostAsJsonAsync("/v1/events/ssh-ev-savefile-error/increment", new EventIncrementRequest(2));
        await player.Http.PostAsJsonAsync("/v1/events/ssh-ev-savefile-error/increment", new EventIncrementRequest(3));
        // Increments of 2 and 3 add up in one row; Single would throw if each had made its own.
        Assert.Equal(5, (await player.Http.GetFromJsonAsync<List<EventRow>>("/v1/events"))!.Single().Count);

        Assert.Equal(HttpStatusCode.BadRequest, (await player.Http.PostAsync("/v1/achievements/nope/unlock", null)).StatusCode);
        // This achievement exists, as it was unlocked above, so the 400 is for sending steps to
        // one that does not count them.
        Assert.Equal(HttpStatusCode.BadRequest, (await player.Http.PostAsJsonAsync("/v1/achievements/ssh-ach-boooo/steps", new AchievementStepsRequest(1))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await player.Http.PostAsJsonAsync("/v1/events/nope/increment", new EventIncrementRequest(1))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await player.Http.PostAsJsonAsync("/v1/events/ssh-ev-savefile-error/increment", new EventIncrementRequest(0))).StatusCode);
    }

    /// <summary>Two accounts: neither sees nor changes what is the other's, whatever it asks for.</summary>
    public static async Task One_account_never_reaches_another_s_data(TestServer server)
    {
        var ann = await server.NewPlayerAsync("Ann");
        var bob = await server.NewPlayerAsync("Bob");
        await Commit(ann, 0, 1_000, "ann's record");
        await ann.Http.PostAsync("/v1/achievements/ssh-ach-boooo/unlock", null);
        await ann.Http.PostAsJsonAsync("/v1/events/ssh-ev-savefile-error/increment", new EventIncrementRequest(7));

        var bobs = await Read(bob);
        // Bob, who has no save, gets version 0 and empty data, not an error and not Ann's record.
        Assert.Equal((0, ""), (bobs.Version, Text(bobs)));
        Assert.Empty((await bob.Http.GetFromJsonAsync<HistoryResponse>("/v1/saves/savefile/history"))!.Versions);
        // Version 1 exists for Ann, but numbers belong to an account, so for Bob it is not found.
        Assert.Equal(HttpStatusCode.NotFound, (await bob.Http.GetAsync("/v1/saves/savefile/versions/1")).StatusCode);
        Assert.Empty((await bob.Http.GetFromJsonAsync<List<AchievementRow>>("/v1/achievements"))!);
        Assert.Empty((await bob.Http.GetFromJsonAsync<List<EventRow>>("/v1/events"))!);

        // Bob's commit, even naming Ann's version, lands in Bob's own save.
        await Commit(bob, 1, 5_000, "bob's record");
        // Bob's commit was saved at 5,000 against Ann's 1,000, so it would have won had it reached
        // her save.
        Assert.Equal("ann's record", Text(await Read(ann)));

        // Bob's secret with Ann's account is refused.
        using var forged = new HttpRequestMessage(HttpMethod.Get, "/v1/saves/savefile");
        forged.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ann.AccountId + "." + bob.Secret);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Http.SendAsync(forged)).StatusCode);
    }

    public static async Task Bad_bodies_are_refused_with_a_reason(TestServer server)
    {
        var player = await server.NewPlayerAsync();
        // Most bodies break one rule of a commit that is otherwise in order. For the size cases,
        // 70 KiB of data becomes 95,576 base64 characters and aims at the limit on a save, while
        // 300 KiB of spaces aims at the limit on the whole body.
        var cases = new (HttpContent Body, HttpStatusCode Status, string Why)[]
        {
            (Json("{\"baseVersion\":0,"), HttpStatusCode.BadRequest, "cut-off JSON"),
            (Json("[1,2,3]"), HttpStatusCode.BadRequest, "not an object"),
            (Json("{\"baseVersion\":0,\"savedAtMs\":5,\"data\":\"\",\"commitId\":\"abcdefgh\",\"extra\":1}"), HttpStatusCode.BadRequest, "an unknown field"),
            (Json("{\"baseVersion\":0,\"savedAtMs\":5,\"data\":\"%%%\",\"commitId\":\"abcdefgh\"}"), HttpStatusCode.BadRequest, "data not base64"),
            (Json("{\"baseVersion\":-1,\"savedAtMs\":5,\"data\":\"\",\"commitId\":\"abcdefgh\"}"), HttpStatusCode.BadRequest, "a negative version"),
            (Json("{\"baseVersion\":0,\"savedAtMs\":5,\"data\":\"\",\"commitId\":\"a b\"}"), HttpStatusCode.BadRequest, "a bad commit id"),
            (Json("{\"baseVersion\":\"zero\",\"savedAtMs\":5,\"data\":\"\",\"commitId\":\"abcdefgh\"}"), HttpStatusCode.BadRequest, "a text for a number"),
            (new StringContent("baseVersion=0", Encoding.UTF8, "text/plain"), HttpStatusCode.BadRequest, "not JSON"),
            (Json($"{{\"baseVersion\":0,\"savedAtMs\":5,\"data\":\"{Convert.ToBase64String(new byte[70 * 1024])}\",\"commitId\":\"abcdefgh\"}}"), HttpStatusCode.RequestEntityTooLarge, "a save over 64 KiB"),
            (Json(new string(' ', 300 * 1024) + "{}"), HttpStatusCode.RequestEntityTooLarge, "a body over the limit"),
        };
        foreach (var (body, status, why) in cases)
        {
            var response = await SendOrCutOff(() => player.Http.PutAsync("/v1/saves/savefile", body), status);
            // A null means the connection was cut while an oversized body was being sent, so there
            // is no answer to look at.
            if (response == null)
            {
                continue;
            }

            Assert.True(status == response.StatusCode, $"{why}: {response.StatusCode}");
            var error = await response.Content.ReadFromJsonAsync<ErrorResponse>();
            Assert.False(string.IsNullOrWhiteSpace(error!.Error), why);
            // The reason must be a single line, which rules out a stack trace in the answer.
            Assert.DoesNotContain('\n', error.Error);
        }

        // A body too large with no length given up front is cut off while it is read.
        using var streamed = new HttpRequestMessage(HttpMethod.Put, "/v1/saves/savefile") { Content = new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes(new string(' ', 2 * 1024 * 1024)))) };
        streamed.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // Chunked sending leaves out Content-Length. A MemoryStream has a known length, so without
        // this the client would announce the 2 MiB up front and the server could refuse before
        // reading.
        streamed.Headers.TransferEncodingChunked = true;
        var cut = await SendOrCutOff(() => player.Http.SendAsync(streamed), HttpStatusCode.RequestEntityTooLarge);
        Assert.True(cut == null || cut.StatusCode == HttpStatusCode.RequestEntityTooLarge, $"a streamed body over the limit: {cut?.StatusCode}");

        // %20 decodes to a space, which a save's name may not hold.
        Assert.Equal(HttpStatusCode.BadRequest, (await player.Http.GetAsync("/v1/saves/bad%20name")).StatusCode);
        // Still version 0 after all those requests: no refused body was stored, whether it was
        // answered or cut off.
        Assert.Equal(0, (await Read(player)).Version);
    }

    /// <summary>
    /// Sends a request. A body over the limit is refused while it is still being sent, and the server
    /// closes the connection after its 413: a loaded machine's client can meet the closed connection
    /// before it reads the answer. Only then is a cut-off taken (as null) in place of the 413; nothing
    /// is stored either way, as the test's last check shows.
    /// </summary>
    private static async Task<HttpResponseMessage?> SendOrCutOff(Func<Task<HttpResponseMessage>> send, HttpStatusCode expected)
    {
        try
        {
            // Awaited here and not returned as a task; otherwise the exception would surface in
            // the caller, outside this try.
            return await send();
        }
        catch (HttpRequestException) when (expected == HttpStatusCode.RequestEntityTooLarge)
        {
            // Reached only when the caller expected a 413; with any other expected status the
            // filter does not match and the exception fails the test.
            return null;
        }
    }

    public static async Task Rates_are_limited_per_account_and_per_address(TestServer server)
    {
        // Creating these two accounts uses up two of the new accounts the address may make, which
        // the counts further down rely on.
        var ann = await server.NewPlayerAsync();
        var bob = await server.NewPlayerAsync();
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 8; i++)
        {
            statuses.Add((await ann.Http.GetAsync("/v1/achievements")).StatusCode);
        }

        // The exact split needs a server set to allow five requests per account, and all eight
        // requests inside one window.
        Assert.Equal(5, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(3, statuses.Count(s => s == HttpStatusCode.TooManyRequests));

        // Another account from the same address still gets through.
        Assert.Equal(HttpStatusCode.OK, (await bob.Http.GetAsync("/v1/achievements")).StatusCode);

        // New accounts from one address are limited too (two made above).
        var made = new List<HttpStatusCode>();
        // With two accounts already made, one more is created and the next two get 429, so the
        // server must be set to three per address.
        for (var i = 0; i < 3; i++)
        {
            made.Add((await server.Http.PostAsync("/v1/accounts", null)).StatusCode);
        }

        Assert.Equal([HttpStatusCode.Created, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], made);

        // Wrong secrets count against the address before any is looked up (20 a minute): once it is spent, they are refused unread.
        var guesses = new List<HttpStatusCode>();
        // Ten guesses are meant to run past what is left of the address's allowance, part of which
        // may be gone by now, so the test does not fix which guess is the first to be limited.
        for (var i = 0; i < 10; i++)
        {
            using var guess = new HttpRequestMessage(HttpMethod.Get, "/v1/saves/savefile");
            guess.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ann.AccountId + ".guess" + i);
            guesses.Add((await server.Http.SendAsync(guess)).StatusCode);
        }

        var firstLimited = guesses.IndexOf(HttpStatusCode.TooManyRequests);
        // Must be above 0: -1 would mean that no guess was limited, and 0 that none was looked up
        // at all.
        Assert.True(firstLimited > 0, string.Join(", ", guesses));
        Assert.All(guesses.Take(firstLimited), g => Assert.Equal(HttpStatusCode.Unauthorized, g));
        // Once the limit is reached there is no further 401, so later guesses learn nothing about
        // the secret.
        Assert.All(guesses.Skip(firstLimited), g => Assert.Equal(HttpStatusCode.TooManyRequests, g));
    }

    /// <summary>A second instance on the same database: it migrates nothing twice, knows the same accounts, and commits through either settle as through one.</summary>
    public static async Task Two_instances_serve_one_database(TestServer first)
    {
        // Takes its provider from the first server's options so that both run on the same kind of
        // database, and is disposed when the scenario ends, while the first goes on.
        await using var second = await TestServer.StartAsync(first.Services.GetRequiredService<ServerOptions>().Provider, sameDatabaseAs: first);
        var player = await first.NewPlayerAsync("Both");
        // The same account and secret with a client pointed at the second server; the sign-in
        // header is copied over, so no new account is made.
        var viaSecond = new Player(player.AccountId, player.Secret, new HttpClient { BaseAddress = second.Address });
        viaSecond.Http.DefaultRequestHeaders.Authorization = player.Http.DefaultRequestHeaders.Authorization;
        var version = 0;
        for (var i = 1; i <= 6; i++)
        {
            // Odd saves go through the first server and even ones through the second, each based
            // on the version the other has just answered. An instance working from a stale copy
            // would report a conflict or give out a wrong number.
            var answer = await Commit(i % 2 == 0 ? viaSecond : player, version, 1_000 + i, "save " + i);
            Assert.Equal(CommitOutcomes.Committed, answer.Outcome);
            Assert.Equal(version + 1, answer.Version);
            version = answer.Version;
        }

        var history = (await viaSecond.Http.GetFromJsonAsync<HistoryResponse>("/v1/saves/savefile/history"))!;
        Assert.Equal([6, 5, 4, 3, 2, 1], history.Versions.Select(v => v.Version).ToArray());
        // Save 6 went in through the second server and is read back through the first.
        Assert.Equal("save 6", Text(await Read(player)));
    }

    /// <summary>Stopping the server finishes the request in flight before the process ends.</summary>
    public static async Task A_stop_finishes_the_requests_in_flight(TestServer server)
    {
        var player = await server.NewPlayerAsync();
        // Not awaited, so the request is still open when the stop begins. The scenario needs a
        // server that uses SlowChecker to hold it.
        var submit = Submit(player, Twin, 7, Encoding.UTF8.GetBytes("slow"));
        // Waits until the checker has the request; stopping earlier could catch it before it
        // arrived and would prove nothing.
        await SlowChecker.Started.WaitAsync(TimeSpan.FromSeconds(10));
        // Started but awaited only after the answer is in, because a stop that waits for open
        // requests cannot complete before this one does.
        var stop = server.StopAsync();
        var response = await submit;
        await stop;
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>Every request is logged with its request id; no line holds a secret or a saved game's bytes.</summary>
    public static async Task Logs_carry_request_ids_and_never_a_secret(TestServer server)
    {
        var player = await server.NewPlayerAsync("Logged");
        await Commit(player, 0, 1_000, "a very private record");
        using var wrong = new HttpRequestMessage(HttpMethod.Get, "/v1/saves/savefile");
        // The full secret is part of this wrong one, so a log line that quoted the refused header
        // would be caught by the search below.
        wrong.Headers.TryAddWithoutValidation("Authorization", $"Bearer {player.AccountId}.{player.Secret}WRONG");
        var refused = await server.Http.SendAsync(wrong);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);

        // Needs a server with CapturedLogs registered; GetRequiredService throws where it is not.
        var lines = server.Services.GetRequiredService<CapturedLogs>().Lines;
        // Also shows that lines were captured at all: on an empty log the search for secrets below
        // would pass without checking anything.
        Assert.True(lines.Any(l => l.Contains("PUT /v1/saves/savefile 200", StringComparison.Ordinal) && l.Contains("RequestId:", StringComparison.Ordinal)), string.Join("\n", lines));
        var secretBytes = Convert.ToBase64String(Encoding.UTF8.GetBytes("a very private record"));
        // The record is looked for as the base64 text that was sent and as decoded text, since
        // either could end up in a log line.
        Assert.DoesNotContain(lines, l => l.Contains(player.Secret, StringComparison.Ordinal) || l.Contains(secretBytes, StringComparison.Ordinal) || l.Contains("private record", StringComparison.Ordinal));
    }

    public static async Task Health_and_readiness_answer(TestServer server)
    {
        // Both addresses are asked through the server's own client, with no player created first.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/health")).StatusCode);
        var ready = await server.Http.GetAsync("/ready");
        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
        Assert.True(ready.Headers.Contains("X-Request-Id"));
    }

    // ---- helpers ----

    public static async Task<SavedGameResponse> Read(Player player) =>
        (await player.Http.GetFromJsonAsync<SavedGameResponse>("/v1/saves/savefile"))!;

    /// <summary>
    /// Commits that lose a conflict are answered 200 as well, so callers tell them apart by
    /// Outcome; a refused body fails the assertion here, and such tests send their own requests. A
    /// commit id left out is made afresh, so two calls count as a repeat only when given the same
    /// id.
    /// </summary>
    public static async Task<CommitResponse> Commit(Player player, int baseVersion, long savedAt, string text, string? commitId = null, bool newPlayer = false)
    {
        var id = commitId ?? Guid.NewGuid().ToString("N");
        var response = await player.Http.PutAsJsonAsync(
            "/v1/saves/savefile",
            new CommitRequest(baseVersion, savedAt, Convert.ToBase64String(Encoding.UTF8.GetBytes(text)), id, newPlayer));
        Assert.True(response.StatusCode == HttpStatusCode.OK, await response.Content.ReadAsStringAsync());
        return (await response.Content.ReadFromJsonAsync<CommitResponse>())!;
    }

    /// <summary>
    /// Returns the raw response because callers also test refusals. A missing replay is sent as
    /// null and not as empty text.
    /// </summary>
    public static Task<HttpResponseMessage> Submit(Player player, string board, long score, byte[]? replay = null) =>
        player.Http.PostAsJsonAsync($"/v1/leaderboards/{board}/scores", new ScoreRequest(score, replay == null ? null : Convert.ToBase64String(replay)));

    public static string Text(SavedGameResponse save) => Encoding.UTF8.GetString(Convert.FromBase64String(save.Data));

    /// <summary>
    /// Takes raw text so that tests can send broken or unknown JSON that serializing a request
    /// object would not produce.
    /// </summary>
    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    private sealed record VersionBody(string Name, int Version, string Data);
}
