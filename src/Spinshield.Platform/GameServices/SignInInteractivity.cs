namespace Spinshield.Platform.GameServices;

/// <summary>Whether a sign-in may show the client's own sign-in prompt.</summary>
public enum SignInInteractivity
{
    /// <summary>The prompt may be shown on every attempt.</summary>
    PromptAllowed,

    /// <summary>Sign in only if no prompt is needed.</summary>
    Silent,
}
