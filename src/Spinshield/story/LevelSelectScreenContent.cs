using Spinshield.Data;

namespace Spinshield.Story;

/// <summary>levelselect.json: where the tabs stand on the level selection's strip, and the screen's texts.</summary>
[ContentFile("levelselect.json")]
public sealed record LevelSelectScreenContent : ContentFile<LevelSelectScreenContent>
{
    public required LevelStripLayout strip;
    [Text] public required string title, backText, playText, lockedTitle, closeText, wonText;
    public required string subtitle, lockedText, moreTitle, moreText, scenarioHint;
}
