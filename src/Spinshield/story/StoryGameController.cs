using Spinshield.Engine;

namespace Spinshield.Story;

/// <summary>The story match controller.</summary>
public sealed class StoryGameController : Component
{
    /// <summary>Abandons the running level; the level selection follows.</summary>
    public void ExitFromAnyPoint()
    {
    }
}
