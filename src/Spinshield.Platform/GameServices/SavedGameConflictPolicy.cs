namespace Spinshield.Platform.GameServices;

/// <summary>
/// How an open settles two diverging copies of a saved game. The local store keeps a single copy,
/// so it never meets a conflict; the policy is part of the request all the same.
/// </summary>
public enum SavedGameConflictPolicy
{
    /// <summary>The copy saved last wins.</summary>
    MostRecentlySaved,
}
