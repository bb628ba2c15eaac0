using Spinshield.Engine;

namespace Spinshield.Classic;

/// <summary>Lets a game controller's object point to its effect-text queue.</summary>
public sealed class UIReferencer : Component
{
    public EffectTextDisplayer? effectText;
}
