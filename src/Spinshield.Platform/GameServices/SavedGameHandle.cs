namespace Spinshield.Platform.GameServices;

/// <summary>
/// An opened saved game, as the client hands it out. Only the client that opened it accepts it back.
/// </summary>
public sealed class SavedGameHandle
{
    internal SavedGameHandle(object owner, string name, DateTimeOffset savedAt, string? description, TimeSpan? playedTime)
    {
        Owner = owner;
        Name = name;
        SavedAt = savedAt;
        Description = description;
        PlayedTime = playedTime;
    }

    public string Name { get; }

    /// <summary>When the saved game was last written (or created, if never written).</summary>
    public DateTimeOffset SavedAt { get; }

    public string? Description { get; }

    public TimeSpan? PlayedTime { get; }

    internal object Owner { get; }
}
