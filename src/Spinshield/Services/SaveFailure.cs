using Spinshield.Platform.GameServices;

namespace Spinshield.Services;

/// <summary>The step of a save that failed: opening the saved game for the write, or the commit.</summary>
public enum SaveStep
{
    Open,
    Commit,
}

/// <summary>Why the latest record is not in the saved game: which step failed, and how.</summary>
public readonly record struct SaveFailure(SaveStep Step, RequestStatus Status);
