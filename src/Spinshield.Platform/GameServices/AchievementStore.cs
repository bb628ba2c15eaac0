/*
 * Keeps achievement progress in the achievements table, one row for each identifier. Both step
 * methods go through Change, which reads the row, works out the new count and writes it back
 * inside one transaction; Unlock does the same for the unlocked flag and its time. Database work
 * runs as a delegate handed to db.Run, after the arguments have been checked. Reading creates no
 * row, and no method here clears an unlock or replaces its time.
 */
using Microsoft.Data.Sqlite;

namespace Spinshield.Platform.GameServices;

/// <summary>
/// Achievements by identifier: steps taken and whether (and when) unlocked. The step count that
/// unlocks an incremental achievement is configuration, passed in by the caller (0 when unknown).
/// </summary>
public sealed class AchievementStore
{
    private readonly ServicesDatabase db;

    internal AchievementStore(ServicesDatabase db) => this.db = db;

    /// <summary>The achievement's state; one never touched has no steps and is locked.</summary>
    public AchievementState Get(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return db.Run(() => GetIn(id, null));
    }

    /// <summary>Every achievement that has steps or is unlocked, by identifier.</summary>
    public IReadOnlyList<AchievementState> All() => db.Run(() =>
    {
        using var query = db.Command("SELECT id, steps, unlocked, unlocked_at FROM achievements ORDER BY id;");
        using var reader = query.ExecuteReader();
        var list = new List<AchievementState>();
        while (reader.Read())
        {
            list.Add(ReadState(reader.GetString(0), reader));
        }

        return list;
    });

    /// <summary>
    /// Adds steps (capped at <paramref name="totalSteps"/> when it is known); reaching the total unlocks.
    /// </summary>
    public AchievementState AddSteps(string id, long steps, int totalSteps = 0)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentOutOfRangeException.ThrowIfNegative(steps);
        // The negative check above also protects SaturatingAdd, whose overflow test subtracts
        // steps and could itself overflow on a negative value.
        return Change(id, current => SaturatingAdd(current, steps), totalSteps);
    }

    /// <summary>Raises the steps to at least <paramref name="steps"/>; never lowers them.</summary>
    public AchievementState RaiseStepsTo(string id, long steps, int totalSteps = 0)
    {
        ArgumentNullException.ThrowIfNull(id);
        return Change(id, current => Math.Max(current, steps), totalSteps);
    }

    /// <summary>Unlocks the achievement; an unlocked one keeps its first unlock time.</summary>
    public AchievementState Unlock(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return db.Run(() =>
        {
            using var transaction = db.BeginTransaction();
            var state = GetIn(id, transaction);
            if (!state.Unlocked)
            {
                // Steps stay as they are, so an achievement can be unlocked while its count is
                // below the total.
                state = state with { Unlocked = true, UnlockedAt = IsoTime.Read(db.Now()) };
                Write(state, transaction);
            }

            transaction.Commit();
            return state;
        });
    }

    /// <summary>
    /// The total applies to this call only and is not stored. With 8 steps held, adding 5 towards a
    /// total of 10 gives 13, which is cut to 10 and unlocks; with a total of 0 the count becomes 13
    /// and the lock is left alone. A failure before Commit disposes the transaction, which rolls it
    /// back.
    /// </summary>
    private AchievementState Change(string id, Func<long, long> newSteps, int totalSteps) => db.Run(() =>
    {
        using var transaction = db.BeginTransaction();
        var state = GetIn(id, transaction);
        var steps = newSteps(state.Steps);
        if (totalSteps > 0)
        {
            steps = Math.Min(steps, totalSteps);
        }

        state = state with { Steps = steps };
        // Testing Unlocked first keeps the original unlock time when more steps arrive later.
        if (!state.Unlocked && totalSteps > 0 && steps >= totalSteps)
        {
            state = state with { Unlocked = true, UnlockedAt = IsoTime.Read(db.Now()) };
        }

        Write(state, transaction);
        transaction.Commit();
        return state;
    });

    /// <summary>
    /// Inside a transaction the caller must pass it on, because Microsoft.Data.Sqlite rejects a
    /// command that does not carry the connection's pending transaction.
    /// </summary>
    private AchievementState GetIn(string id, SqliteTransaction? transaction)
    {
        using var query = db.Command("SELECT steps, unlocked, unlocked_at FROM achievements WHERE id = $id;", transaction);
        query.Parameters.AddWithValue("$id", id);
        using var reader = query.ExecuteReader();
        if (!reader.Read())
        {
            return new AchievementState(id, 0, false, null);
        }

        return new AchievementState(
            id,
            reader.GetInt64(0),
            reader.GetInt64(1) != 0,
            reader.IsDBNull(2) ? null : IsoTime.Read(reader.GetString(2)));
    }

    /// <summary>
    /// Column numbers are one higher than in GetIn, because the query in All selects id first.
    /// </summary>
    private static AchievementState ReadState(string id, SqliteDataReader reader) => new(
        id,
        reader.GetInt64(1),
        reader.GetInt64(2) != 0,
        reader.IsDBNull(3) ? null : IsoTime.Read(reader.GetString(3)));

    /// <summary>
    /// Overwrites every column of an existing row, so the state passed in must be complete, not
    /// just the changed part.
    /// </summary>
    private void Write(AchievementState state, SqliteTransaction transaction)
    {
        using var upsert = db.Command(
            """
            INSERT INTO achievements (id, steps, unlocked, unlocked_at) VALUES ($id, $steps, $unlocked, $at)
            ON CONFLICT (id) DO UPDATE SET steps = excluded.steps, unlocked = excluded.unlocked, unlocked_at = excluded.unlocked_at;
            """,
            transaction);
        upsert.Parameters.AddWithValue("$id", state.Id);
        upsert.Parameters.AddWithValue("$steps", state.Steps);
        upsert.Parameters.AddWithValue("$unlocked", state.Unlocked ? 1 : 0);
        upsert.Parameters.AddWithValue("$at", state.UnlockedAt is { } at ? IsoTime.Write(at) : DBNull.Value);
        upsert.ExecuteNonQuery();
    }

    /// <summary>
    /// Compares before adding so that the sum cannot wrap: with current at long.MaxValue - 1 and 5
    /// steps, the limit is long.MaxValue - 5, so the result is long.MaxValue.
    /// </summary>
    private static long SaturatingAdd(long current, long steps) =>
        current > long.MaxValue - steps ? long.MaxValue : current + steps;
}
