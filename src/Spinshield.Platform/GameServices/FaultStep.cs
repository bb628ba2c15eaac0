namespace Spinshield.Platform.GameServices;

/// <summary>A step of the services that can be made to fail on demand.</summary>
public enum FaultStep
{
    SignIn,
    Open,
    Read,
    Commit,
}
