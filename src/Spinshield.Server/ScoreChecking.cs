namespace Spinshield.Server;

/// <summary>
/// What the server made of a submitted run: taken as checked, or refused with a reason; or, when
/// every player of runs stayed busy too long, not looked at yet (<see cref="Busy"/>: send it again later).
/// </summary>
public sealed record ScoreVerdict(bool Accepted, bool Checked, string? Reason, bool Busy = false)
{
    public static ScoreVerdict Refused(string reason) => new(false, false, reason);

    public static ScoreVerdict TooBusy(string reason) => new(false, false, reason, Busy: true);
}

/// <summary>A submitted score, the board it is for, and the replay of its run.</summary>
public sealed record ScoreClaim(string Board, int Sides, DateOnly? Day, long Score, byte[] Replay);

/// <summary>Decides whether a submitted score enters its board.</summary>
public interface IScoreChecker
{
    Task<ScoreVerdict> CheckAsync(ScoreClaim claim, CancellationToken cancel);
}
