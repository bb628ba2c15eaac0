using Spinshield.Engine;

namespace Spinshield.Classic;

/// <summary>The classic side-count screen.</summary>
public sealed class ClassicTypeSelectUI : Component
{
    public bool hasAlreadyPlayed;

    /// <summary>Sets the advert button's state.</summary>
    public void DisplayAdButton()
    {
    }
}
