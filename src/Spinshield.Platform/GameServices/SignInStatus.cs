namespace Spinshield.Platform.GameServices;

/// <summary>Outcome of a sign-in. Only <see cref="Success"/> means the player is signed in.</summary>
public enum SignInStatus
{
    Success,
    Canceled,
    NetworkError,
    InternalError,

    /// <summary>The client was asked to sign in before it was initialised.</summary>
    DeveloperError,
}
