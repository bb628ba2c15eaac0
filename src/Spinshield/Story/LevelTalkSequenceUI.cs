using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Story;

/// <summary>
/// The dialogue panel of a story level: the speaker's portrait and name and the current line. The
/// story match controller fills it; it has no behaviour of its own.
/// </summary>
public sealed class LevelTalkSequenceUI : Component
{
    public Image? talkerImage;
    public Label? talkerNameText;
    public Label? talkerText;
}
