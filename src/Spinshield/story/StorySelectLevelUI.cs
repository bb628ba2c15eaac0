using Spinshield.Engine;

namespace Spinshield.Story;

/// <summary>The level selection: one tab per story level on a scrolling strip.</summary>
public sealed class StorySelectLevelUI : Component
{
    /// <summary>Builds the level tabs.</summary>
    public void PopulateLevels()
    {
    }

    /// <summary>Refreshes the tabs' lock states.</summary>
    public void UpdateLevels()
    {
    }
}
