namespace Spinshield.Platform.GameServices;

/// <summary>Outcome of a saved-game request: success or the kind of failure.</summary>
public enum RequestStatus
{
    Success,
    Timeout,
    InternalError,
    AuthenticationError,
    BadInput,
}
