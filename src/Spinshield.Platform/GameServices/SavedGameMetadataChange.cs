namespace Spinshield.Platform.GameServices;

/// <summary>
/// Metadata a commit may change along with the bytes. A null member leaves the stored value as it is,
/// so <see cref="None"/> changes nothing.
/// </summary>
public sealed class SavedGameMetadataChange
{
    public static SavedGameMetadataChange None { get; } = new();

    public string? Description { get; init; }

    public TimeSpan? PlayedTime { get; init; }
}
