namespace Spinshield.Platform.GameServices;

/// <summary>
/// The services store cannot do what was asked: its database is damaged, unreadable or from a newer
/// game, or the request names something it does not hold. The message is fit to show the player.
/// </summary>
public sealed class ServicesStoreException : Exception
{
    public ServicesStoreException()
    {
    }

    public ServicesStoreException(string message)
        : base(message)
    {
    }

    public ServicesStoreException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
