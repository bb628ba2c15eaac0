namespace Spinshield.Server;

/// <summary>What the server made of a submitted run: taken as checked, taken unchecked, or refused with a reason.</summary>
public sealed record ScoreVerdict(bool Accepted, bool Checked, string? Reason)
{
    public static ScoreVerdict Refused(string reason) => new(false, false, reason);
}

/// <summary>A submitted score, the board it is for, and the replay of its run.</summary>
public sealed record ScoreClaim(string Board, int Sides, DateOnly? Day, long Score, byte[] Replay);

/// <summary>Decides whether a submitted score enters its board.</summary>
public interface IScoreChecker
{
    Task<ScoreVerdict> CheckAsync(ScoreClaim claim, CancellationToken cancel);
}
