using Spinshield.Data;

namespace Spinshield.Story;

/// <summary>levelselect.json: where the tabs stand on the level selection's strip, and the screen's texts.</summary>
[ContentFile("levelselect.json")]
public sealed record LevelSelectScreenContent : ContentFile<LevelSelectScreenContent>
{
    public required LevelStripLayout strip;
    [Text] public required string title, backText, playText, lockedTitle, closeText, wonText;
    public required string subtitle, lockedText, moreTitle, moreText, scenarioHint;

    /// <summary>On a won chapter's card: its best time; {0} the time ("1:04.2").</summary>
    [Text] public required string bestText;

    /// <summary>The card shown when a chapter is won.</summary>
    public required ResultTexts result;

    public sealed record ResultTexts
    {
        /// <summary>{0} the chapter's name.</summary>
        [Text] public required string title;

        [Text] public required string time, sparks, best, newBest, next, replay, back;
    }
}
