/*
 * Stores and reads accounts, saved games with their history, leaderboard scores, achievements and
 * event counts through SQL commands. A public or internal method hands a callback to the database
 * object's ReadAsync or WriteAsync, and the callback runs its commands on the connection it is
 * given. The private helpers ending in "In", and NextVersion, take that connection, so several
 * steps can share one transaction. Commits of saves and achievement steps read a row first and
 * then write what they worked out from it, while scores and events leave the comparing or adding
 * to a single upsert. The object itself holds no state between calls but its database and clock.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using Spinshield.Platform.GameServices.Online;

namespace Spinshield.Server;

/// <summary>An account as a request proved it.</summary>
public sealed record Account(string Id, string? DisplayName);

/// <summary>A saved game as stored now.</summary>
internal sealed record StoredSave(string Name, int Version, long SavedAtMs, byte[] Data);

/// <summary>
/// What the server keeps for each account, over <see cref="ServerDatabase"/>: every writing call is
/// one transaction; every value goes in as a parameter. All data belongs to one account, named by
/// the caller from the request's proof, never from the request's words.
/// </summary>
public sealed class ServerStore
{
    /// <summary>How many versions of each saved game are kept.</summary>
    public const int HistoryLimit = 10;

    /// <summary>
    /// Callbacks given to WriteAsync receive a transaction and must pass it to each command they
    /// make; callbacks given to ReadAsync have none and pass null.
    /// </summary>
    private readonly ServerDatabase db;
    private readonly TimeProvider time;

    public ServerStore(ServerDatabase db, TimeProvider time)
    {
        this.db = db;
        this.time = time;
    }

    /// <summary>
    /// Unix time in milliseconds, read afresh from the injected clock at each use. It stamps what
    /// the server does; the saved_at of a saved game comes from the request instead.
    /// </summary>
    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    // ---- accounts ----

    /// <summary>Makes an account with a fresh identifier and secret; only the secret's hash is stored.</summary>
    public async Task<CreateAccountResponse> CreateAccountAsync(string? displayName, CancellationToken cancel)
    {
        // Sixteen random bytes give 32 lowercase hex digits. RowsIn cuts the first six of them to
        // name a player who has no display name, so identifiers must not become shorter than that.
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        // Thirty-two random bytes become 43 URL-safe characters. The hash is taken over this text,
        // not over the raw bytes, so a client must send it back character for character. The reply
        // below is the one place the secret is handed out, since the table holds only its hash.
        var secret = Base64Url(RandomNumberGenerator.GetBytes(32));
        await db.WriteAsync(
            async (c, t) =>
            {
                using var insert = ServerDatabase.Command(
                    c, t, "INSERT INTO accounts (id, secret_hash, display_name, created_at) VALUES (@id, @hash, @name, @at);",
                    ("id", id), ("hash", HashSecret(secret)), ("name", displayName), ("at", Now));
                return await insert.ExecuteNonQueryAsync(cancel);
            },
            cancel);
        return new CreateAccountResponse(id, secret);
    }

    /// <summary>The account whose secret this is, or null.</summary>
    public async Task<Account?> AuthenticateAsync(string accountId, string secret, CancellationToken cancel)
    {
        // The nullable pair keeps two cases apart: null means no such account, while a pair whose
        // second item is null means an account without a display name.
        var stored = await db.ReadAsync(
            async c =>
            {
                using var query = ServerDatabase.Command(c, null, "SELECT secret_hash, display_name FROM accounts WHERE id = @id;", ("id", accountId));
                await using var reader = await query.ExecuteReaderAsync(cancel);
                return await reader.ReadAsync(cancel) ? ((byte[])reader.GetValue(0), reader.IsDBNull(1) ? null : reader.GetString(1)) : ((byte[], string?)?)null;
            },
            cancel);
        if (stored is not { } found)
        {
            return null;
        }

        // FixedTimeEquals takes the same time wherever two hashes of equal length differ, so the
        // duration does not show how much matched. A wrong secret gives null, just as an unknown
        // account does.
        return CryptographicOperations.FixedTimeEquals(found.Item1, HashSecret(secret)) ? new Account(accountId, found.Item2) : null;
    }

    /// <summary>
    /// Stores the name as given, with no trimming or checking here, and returns a copy of the
    /// account carrying it. The number of rows changed is not looked at, so the account must be one
    /// that exists, as AuthenticateAsync returns.
    /// </summary>
    public async Task<Account> RenameAsync(Account account, string displayName, CancellationToken cancel)
    {
        await db.WriteAsync(
            async (c, t) =>
            {
                using var update = ServerDatabase.Command(c, t, "UPDATE accounts SET display_name = @name WHERE id = @id;", ("name", displayName), ("id", account.Id));
                return await update.ExecuteNonQueryAsync(cancel);
            },
            cancel);
        return account with { DisplayName = displayName };
    }

    /// <summary>SHA-256 of the secret: secrets are 32 random bytes, so a plain hash cannot be guessed back.</summary>
    internal static byte[] HashSecret(string secret) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));

    // ---- saved games ----

    /// <summary>The saved game as stored now; version 0 and no bytes when it was never written.</summary>
    internal Task<StoredSave> ReadSaveAsync(string accountId, string name, CancellationToken cancel) =>
        db.ReadAsync(c => ReadSaveIn(c, null, accountId, name, lockRow: false, cancel), cancel);

    /// <summary>
    /// Commits a saved game. Based on the current version, it becomes the next version. Based on an
    /// older one (another computer committed meanwhile), the copy saved last wins: this one, if it
    /// was saved later than the current one, becomes current; otherwise it is kept in the history
    /// as lost and the current one stays. A copy sent as a new player's record never wins against a
    /// current version with content. A commit seen before (a retry) is answered as it was.
    /// </summary>
    internal Task<CommitResponse> CommitSaveAsync(string accountId, string name, CommitRequest request, byte[] data, CancellationToken cancel) =>
        db.WriteAsync(
            async (c, t) =>
            {
                // A row lock needs a row to hold. Without this empty version 0, two first commits
                // of the same game could both find nothing and both take themselves for the first.
                // An existing row is left untouched.
                using (var ensure = ServerDatabase.Command(
                    c, t,
                    "INSERT INTO saved_games (account_id, name, version, data, saved_at) VALUES (@a, @n, 0, @d, 0) ON CONFLICT (account_id, name) DO NOTHING;",
                    ("a", accountId), ("n", name), ("d", Array.Empty<byte>())))
                {
                    await ensure.ExecuteNonQueryAsync(cancel);
                }

                // The row is read with the lock before anything is decided, so that the version
                // compared, the number handed out and the update below all rest on the same state.
                // It comes before the retry check because a repeated commit is answered with the
                // current save too.
                var current = await ReadSaveIn(c, t, accountId, name, lockRow: true, cancel);
                // Looks for the request's commit id in the history before a version number is
                // taken, so a retry adds no second row. The block also closes the reader before
                // the next command uses the connection.
                using (var seen = ServerDatabase.Command(
                    c, t, "SELECT version, outcome FROM saved_game_versions WHERE account_id = @a AND name = @n AND commit_id = @id;",
                    ("a", accountId), ("n", name), ("id", request.CommitId)))
                {
                    await using var reader = await seen.ExecuteReaderAsync(cancel);
                    if (await reader.ReadAsync(cancel))
                    {
                        var version = Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture);
                        // History tells two ways of losing apart, but the caller is told only
                        // KeptNewer for both. The outcome and version are those of the first
                        // attempt, while the save sent along is the one current now.
                        var outcome = reader.GetString(1) is CommitOutcomes.LostToNewer or CommitOutcomes.LostToPlayed ? CommitOutcomes.KeptNewer : CommitOutcomes.Committed;
                        return new CommitResponse(outcome, version, Response(current));
                    }
                }

                var next = await NextVersion(c, t, accountId, name, cancel);
                // A new player's record from a computer that had nothing yet never replaces a saved
                // game with content: the player's progress stays current and the record is kept as lost.
                var conflict = request.BaseVersion != current.Version;
                // Applies only if the current save has both a version above 0 and some bytes.
                // Against an empty save, a new player's record is judged by its time like any
                // other conflicting commit.
                var onlyNewPlayer = conflict && request.NewPlayer && current.Version > 0 && current.Data.Length > 0;
                // The comparison is strict, so equal times leave the current save in place.
                // Example: version 5 was saved at 2000 and a commit based on version 4 was saved
                // at 1500. It loses, goes into the history as version 6, and version 5 stays
                // current. Saved at 2500, it would become current as version 6.
                var wins = !conflict || (!onlyNewPlayer && request.SavedAtMs > current.SavedAtMs);
                var lostAs = onlyNewPlayer ? CommitOutcomes.LostToPlayed : CommitOutcomes.LostToNewer;
                using (var append = ServerDatabase.Command(
                    c, t,
                    "INSERT INTO saved_game_versions (account_id, name, version, data, saved_at, committed_at, outcome, commit_id) VALUES (@a, @n, @v, @d, @s, @at, @o, @id);",
                    ("a", accountId), ("n", name), ("v", next), ("d", data), ("s", request.SavedAtMs), ("at", Now),
                    ("o", wins ? CommitOutcomes.Committed : lostAs), ("id", request.CommitId)))
                {
                    // Winning and losing copies both get a history row, so a losing copy can still
                    // be fetched through ReadVersionAsync, and a retry of it can be recognised by
                    // its commit id.
                    await append.ExecuteNonQueryAsync(cancel);
                }

                if (wins)
                {
                    using var update = ServerDatabase.Command(
                        c, t, "UPDATE saved_games SET version = @v, data = @d, saved_at = @s WHERE account_id = @a AND name = @n;",
                        ("v", next), ("d", data), ("s", request.SavedAtMs), ("a", accountId), ("n", name));
                    await update.ExecuteNonQueryAsync(cancel);
                    // The trim and the reply below both use this variable, so it must now describe
                    // the new save. Left at the old one, the trim would spare the wrong version
                    // and the caller would get outdated data.
                    current = new StoredSave(name, next, request.SavedAtMs, data);
                }

                // The last ten versions stay; the current one always among them.
                using (var trim = ServerDatabase.Command(
                    c, t, "DELETE FROM saved_game_versions WHERE account_id = @a AND name = @n AND version <= @oldest AND version <> @current;",
                    ("a", accountId), ("n", name), ("oldest", next - HistoryLimit), ("current", current.Version)))
                {
                    await trim.ExecuteNonQueryAsync(cancel);
                }

                // The version is the number this commit received, even when it lost. The save
                // beside it has its own version, so after a loss the two differ, such as 6 for the
                // commit and 5 for the current save.
                return new CommitResponse(wins ? CommitOutcomes.Committed : CommitOutcomes.KeptNewer, next, Response(current));
            },
            cancel);

    internal Task<HistoryResponse> HistoryAsync(string accountId, string name, CancellationToken cancel) =>
        db.ReadAsync(
            async c =>
            {
                // The current version is needed to mark its row in the list. It is not simply the
                // newest row, because a losing commit takes a higher number than the save it lost
                // to.
                var current = await ReadSaveIn(c, null, accountId, name, lockRow: false, cancel);
                using var query = ServerDatabase.Command(
                    c, null, "SELECT version, saved_at, data, outcome FROM saved_game_versions WHERE account_id = @a AND name = @n ORDER BY version DESC;",
                    ("a", accountId), ("n", name));
                await using var reader = await query.ExecuteReaderAsync(cancel);
                var list = new List<SavedGameVersion>();
                while (await reader.ReadAsync(cancel))
                {
                    var version = Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture);
                    // The list carries the length of each copy, not its bytes; a caller gets those
                    // one version at a time from ReadVersionAsync.
                    list.Add(new SavedGameVersion(version, Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture), ((byte[])reader.GetValue(2)).Length, reader.GetString(3), version == current.Version));
                }

                return new HistoryResponse(name, list);
            },
            cancel);

    internal Task<byte[]?> ReadVersionAsync(string accountId, string name, int version, CancellationToken cancel) =>
        db.ReadAsync(
            async c =>
            {
                using var query = ServerDatabase.Command(
                    c, null, "SELECT data FROM saved_game_versions WHERE account_id = @a AND name = @n AND version = @v;",
                    ("a", accountId), ("n", name), ("v", version));
                // With no matching row the scalar is null and so is the result, whether the
                // version never existed or has been trimmed away.
                return await query.ExecuteScalarAsync(cancel) as byte[];
            },
            cancel);

    internal static SavedGameResponse Response(StoredSave save) =>
        new(save.Name, save.Version, save.SavedAtMs, Convert.ToBase64String(save.Data));

    /// <summary>
    /// Shared by plain reads and by commits. Commits ask for lockRow, which appends the suffix the
    /// database object supplies, and must pass their transaction, because a row lock lasts only as
    /// long as the transaction that took it.
    /// </summary>
    private async Task<StoredSave> ReadSaveIn(DbConnection c, DbTransaction? t, string accountId, string name, bool lockRow, CancellationToken cancel)
    {
        using var query = ServerDatabase.Command(
            c, t, "SELECT version, saved_at, data FROM saved_games WHERE account_id = @a AND name = @n" + (lockRow ? db.ForUpdate : string.Empty) + ";",
            ("a", accountId), ("n", name));
        await using var reader = await query.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel))
        {
            return new StoredSave(name, 0, 0, Array.Empty<byte>());
        }

        // Convert accepts whichever integer type the database provider returns for a column, where
        // a direct cast would fail on an unexpected one. The other readers here do the same.
        return new StoredSave(name, Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture), Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture), (byte[])reader.GetValue(2));
    }

    /// <summary>
    /// Must run inside the commit's transaction after the saved game's row is locked, or two
    /// commits could be given the same number.
    /// </summary>
    private static async Task<int> NextVersion(DbConnection c, DbTransaction t, string accountId, string name, CancellationToken cancel)
    {
        using var query = ServerDatabase.Command(
            c, t, "SELECT coalesce(max(version), 0) FROM saved_game_versions WHERE account_id = @a AND name = @n;", ("a", accountId), ("n", name));
        var highestKept = Convert.ToInt32(await query.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
        using var current = ServerDatabase.Command(c, t, "SELECT version FROM saved_games WHERE account_id = @a AND name = @n;", ("a", accountId), ("n", name));
        var currentVersion = Convert.ToInt32(await current.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
        // Taking the higher of the two keeps numbers from being reused. With version 3 current and
        // a lost copy kept as 4, the next is 5, not 4. With no history and a current version of 0,
        // the first is 1.
        return Math.Max(highestKept, currentVersion) + 1;
    }

    // ---- leaderboards ----

    /// <summary>Keeps the account's best on the board (a lower score leaves the best as it is); returns the best and its rank.</summary>
    internal Task<ScoreResponse> SubmitScoreAsync(string accountId, string board, long score, bool isChecked, CancellationToken cancel) =>
        db.WriteAsync(
            async (c, t) =>
            {
                var now = Now;
                // The WHERE makes the update apply only to a strictly higher score. With a best of
                // 500 reached at 1000, another 500 at 2000 changes nothing, so the earlier time
                // still counts in ties. A 600 replaces score, checked flag and time together, so
                // the three always describe the same result.
                using (var upsert = ServerDatabase.Command(
                    c, t,
                    """
                    INSERT INTO leaderboard_scores (board, account_id, score, checked, achieved_at) VALUES (@b, @a, @s, @k, @at)
                    ON CONFLICT (board, account_id) DO UPDATE SET score = excluded.score, checked = excluded.checked, achieved_at = excluded.achieved_at
                    WHERE excluded.score > leaderboard_scores.score;
                    """,
                    ("b", board), ("a", accountId), ("s", score), ("k", isChecked ? 1 : 0), ("at", now)))
                {
                    await upsert.ExecuteNonQueryAsync(cancel);
                }

                // The row is read back because the upsert may have left an older best standing. It
                // must exist by now, inserted just above or earlier, which is why the result is
                // used without a null check. The reply's checked flag therefore belongs to the
                // best score, not necessarily to the one just sent.
                var mine = await MineIn(c, t, board, accountId, cancel);
                return new ScoreResponse(mine!.Value.Checked, mine.Value.Score, await RankIn(c, t, board, mine.Value, cancel));
            },
            cancel);

    /// <summary>Counts a refused score, with its reason.</summary>
    internal Task RefuseScoreAsync(string accountId, string board, long score, string reason, CancellationToken cancel) =>
        db.WriteAsync(
            async (c, t) =>
            {
                // Adds a row for each refusal and leaves leaderboard_scores alone, so a refused
                // score changes no best and no rank.
                using var insert = ServerDatabase.Command(
                    c, t, "INSERT INTO score_refusals (account_id, board, score, reason, refused_at) VALUES (@a, @b, @s, @r, @at);",
                    ("a", accountId), ("b", board), ("s", score), ("r", reason), ("at", Now));
                return await insert.ExecuteNonQueryAsync(cancel);
            },
            cancel);

    /// <summary>How many scores the server refused, in all.</summary>
    internal Task<long> RefusedScoresAsync(CancellationToken cancel) =>
        db.ReadAsync(
            async c =>
            {
                using var query = ServerDatabase.Command(c, null, "SELECT count(*) FROM score_refusals;");
                return Convert.ToInt64(await query.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
            },
            cancel);

    /// <summary>The board's best <paramref name="count"/> players, with the caller's rank.</summary>
    internal Task<LeaderboardResponse> TopAsync(string accountId, string board, int count, CancellationToken cancel) =>
        db.ReadAsync(
            async c =>
            {
                var rows = await RowsIn(c, board, accountId, "ORDER BY s.score DESC, s.achieved_at, s.account_id LIMIT @count", cancel, ("count", count));
                var mine = await MineIn(c, null, board, accountId, cancel);
                // A caller with no score on the board gets a null rank but still sees the top
                // rows.
                var rank = mine is { } m ? await RankIn(c, null, board, m, cancel) : (long?)null;
                return new LeaderboardResponse(board, await PlayersIn(c, board, cancel), rank, Ranked(rows, 1));
            },
            cancel);

    /// <summary>The caller's place on the board with up to <paramref name="range"/> players either side.</summary>
    internal Task<LeaderboardResponse> AroundAsync(string accountId, string board, int range, CancellationToken cancel) =>
        db.ReadAsync(
            async c =>
            {
                var players = await PlayersIn(c, board, cancel);
                if (await MineIn(c, null, board, accountId, cancel) is not { } mine)
                {
                    // Without a score there is no place to centre on, so the reply has only the
                    // number of players, a null rank and no rows.
                    return new LeaderboardResponse(board, players, null, Array.Empty<LeaderboardRow>());
                }

                var rank = await RankIn(c, null, board, mine, cancel);
                // Example: rank 10 with range 3 gives first 7, a count of 3 + 3 + 1 = 7 and a skip
                // of 6, so places 7 to 13. Near the top, rank 2 with range 3 stops at first 1,
                // with a count of 1 + 3 + 1 = 5 and no skip.
                var first = Math.Max(1, rank - range);
                var rows = await RowsIn(
                    c, board, accountId, "ORDER BY s.score DESC, s.achieved_at, s.account_id LIMIT @count OFFSET @skip", cancel,
                    ("count", (rank - first) + range + 1), ("skip", first - 1));
                return new LeaderboardResponse(board, players, rank, Ranked(rows, first));
            },
            cancel);

    /// <summary>
    /// The account's own row on a board; its score and time are what RankIn compares with the other
    /// rows.
    /// </summary>
    private readonly record struct Mine(long Score, long AchievedAt, bool Checked);

    private static async Task<Mine?> MineIn(DbConnection c, DbTransaction? t, string board, string accountId, CancellationToken cancel)
    {
        using var query = ServerDatabase.Command(
            c, t, "SELECT score, achieved_at, checked FROM leaderboard_scores WHERE board = @b AND account_id = @a;", ("b", board), ("a", accountId));
        await using var reader = await query.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel)
            ? new Mine(Convert.ToInt64(reader.GetValue(0), CultureInfo.InvariantCulture), Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture), Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture) != 0)
            : null;
    }

    // Higher scores first; of equal scores the one reached first; then by account, so every rank is one place.
    private static async Task<long> RankIn(DbConnection c, DbTransaction? t, string board, Mine mine, CancellationToken cancel)
    {
        // Counts the rows that stand ahead, and the rank is one more. Two higher scores and one
        // equal score reached earlier make 3, so the rank is 4.
        using var query = ServerDatabase.Command(
            c, t,
            "SELECT count(*) FROM leaderboard_scores WHERE board = @b AND (score > @s OR (score = @s AND achieved_at < @at));",
            ("b", board), ("s", mine.Score), ("at", mine.AchievedAt));
        return Convert.ToInt64(await query.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture) + 1;
    }

    private static async Task<long> PlayersIn(DbConnection c, string board, CancellationToken cancel)
    {
        using var query = ServerDatabase.Command(c, null, "SELECT count(*) FROM leaderboard_scores WHERE board = @b;", ("b", board));
        return Convert.ToInt64(await query.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
    }

    private static async Task<List<LeaderboardRow>> RowsIn(DbConnection c, string board, string accountId, string order, CancellationToken cancel, params (string, object?)[] extra)
    {
        using var query = ServerDatabase.Command(
            c, null,
            "SELECT s.score, s.checked, s.account_id, a.display_name FROM leaderboard_scores s JOIN accounts a ON a.id = s.account_id WHERE s.board = @b " + order + ";",
            [("b", board), .. extra]);
        await using var reader = await query.ExecuteReaderAsync(cancel);
        var rows = new List<LeaderboardRow>();
        while (await reader.ReadAsync(cancel))
        {
            var id = reader.GetString(2);
            // An account with no display name is shown by the start of its identifier: one
            // beginning "3fa9c1" appears as "Player 3fa9c1".
            var name = reader.IsDBNull(3) ? "Player " + id[..6] : reader.GetString(3);
            // Rank is left at 0 because the query does not yield it; Ranked fills it in
            // afterwards. The last argument marks the caller's own row.
            rows.Add(new LeaderboardRow(0, name, Convert.ToInt64(reader.GetValue(0), CultureInfo.InvariantCulture), Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture) != 0, id == accountId));
        }

        return rows;
    }

    /// <summary>
    /// Numbers the rows in the list it is given, one after another from first, so three rows with
    /// first 7 become 7, 8 and 9. The rows must already be in board order, and first must match the
    /// query's offset.
    /// </summary>
    private static List<LeaderboardRow> Ranked(List<LeaderboardRow> rows, long first)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            rows[i] = rows[i] with { Rank = first + i };
        }

        return rows;
    }

    // ---- achievements and events ----

    /// <summary>Adds steps (capped at the total); reaching the total unlocks. A total of 0 means an achievement that is only unlocked, which any step unlocks.</summary>
    internal Task<AchievementRow> AchievementStepsAsync(string accountId, string id, long steps, int totalSteps, bool unlock, CancellationToken cancel) =>
        db.WriteAsync(
            async (c, t) =>
            {
                // These starting values stand when the account has no row for the achievement yet;
                // the upsert below then creates it.
                long current = 0;
                var unlocked = false;
                long? unlockedAt = null;
                using (var query = ServerDatabase.Command(
                    c, t, "SELECT steps, unlocked, unlocked_at FROM achievements WHERE account_id = @a AND id = @id" + db.ForUpdate + ";", ("a", accountId), ("id", id)))
                {
                    await using var reader = await query.ExecuteReaderAsync(cancel);
                    if (await reader.ReadAsync(cancel))
                    {
                        current = Convert.ToInt64(reader.GetValue(0), CultureInfo.InvariantCulture);
                        unlocked = Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture) != 0;
                        unlockedAt = reader.IsDBNull(2) ? null : Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture);
                    }
                }

                // An unlock jumps straight to a positive total. Otherwise the steps are added, and
                // the test against long.MaxValue - steps comes before the addition so that a huge
                // sum stops at the maximum instead of wrapping round. It counts on steps not being
                // negative.
                var total = unlock && totalSteps > 0 ? totalSteps : current > long.MaxValue - steps ? long.MaxValue : current + steps;
                if (totalSteps > 0)
                {
                    // Example: 3 steps stored, 4 added and a total of 5 give 7, which is cut to 5
                    // and unlocks below.
                    total = Math.Min(total, totalSteps);
                }

                // Runs only while still locked, so the time of the first unlocking is kept and
                // later steps never lock it again.
                if (!unlocked && (unlock || (totalSteps > 0 && total >= totalSteps)))
                {
                    unlocked = true;
                    unlockedAt = Now;
                }

                // Writes finished values rather than adding in SQL, so it depends on the read
                // above being in the same transaction and asking for the row lock; otherwise steps
                // added at the same moment could be overwritten.
                using var upsert = ServerDatabase.Command(
                    c, t,
                    """
                    INSERT INTO achievements (account_id, id, steps, unlocked, unlocked_at) VALUES (@a, @id, @s, @u, @at)
                    ON CONFLICT (account_id, id) DO UPDATE SET steps = excluded.steps, unlocked = excluded.unlocked, unlocked_at = excluded.unlocked_at;
                    """,
                    ("a", accountId), ("id", id), ("s", total), ("u", unlocked ? 1 : 0), ("at", unlockedAt));
                await upsert.ExecuteNonQueryAsync(cancel);
                return new AchievementRow(id, total, unlocked, unlockedAt);
            },
            cancel);

    /// <summary>
    /// Lists only achievements that have a row for this account; one that never received a step or
    /// an unlock is absent rather than shown with 0.
    /// </summary>
    internal Task<List<AchievementRow>> AchievementsAsync(string accountId, CancellationToken cancel) =>
        db.ReadAsync(
            async c =>
            {
                using var query = ServerDatabase.Command(c, null, "SELECT id, steps, unlocked, unlocked_at FROM achievements WHERE account_id = @a ORDER BY id;", ("a", accountId));
                await using var reader = await query.ExecuteReaderAsync(cancel);
                var list = new List<AchievementRow>();
                while (await reader.ReadAsync(cancel))
                {
                    list.Add(new AchievementRow(
                        reader.GetString(0),
                        Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture),
                        Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture) != 0,
                        reader.IsDBNull(3) ? null : Convert.ToInt64(reader.GetValue(3), CultureInfo.InvariantCulture)));
                }

                return list;
            },
            cancel);

    internal Task<EventRow> IncrementEventAsync(string accountId, string id, long steps, CancellationToken cancel) =>
        db.WriteAsync(
            async (c, t) =>
            {
                // The database does the adding within one statement, so no earlier read or lock is
                // needed. The limit is tested before the sum: a count of 9223372036854775800 plus
                // 10 would overflow, so the count stays at the largest 64-bit value. RETURNING
                // hands back the count after the write, for a first insert as well.
                using var upsert = ServerDatabase.Command(
                    c, t,
                    """
                    INSERT INTO event_counts (account_id, id, count) VALUES (@a, @id, @s)
                    ON CONFLICT (account_id, id) DO UPDATE SET count =
                        CASE WHEN event_counts.count > 9223372036854775807 - @s THEN 9223372036854775807 ELSE event_counts.count + @s END
                    RETURNING count;
                    """,
                    ("a", accountId), ("id", id), ("s", steps));
                return new EventRow(id, Convert.ToInt64(await upsert.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture));
            },
            cancel);

    internal Task<List<EventRow>> EventsAsync(string accountId, CancellationToken cancel) =>
        db.ReadAsync(
            async c =>
            {
                using var query = ServerDatabase.Command(c, null, "SELECT id, count FROM event_counts WHERE account_id = @a ORDER BY id;", ("a", accountId));
                await using var reader = await query.ExecuteReaderAsync(cancel);
                var list = new List<EventRow>();
                while (await reader.ReadAsync(cancel))
                {
                    list.Add(new EventRow(reader.GetString(0), Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture)));
                }

                return list;
            },
            cancel);

    /// <summary>
    /// Base64 with the characters that have a meaning in URLs replaced and the padding dropped: the
    /// bytes FB FF encode to "+/8=" and come out as "-_8".
    /// </summary>
    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
