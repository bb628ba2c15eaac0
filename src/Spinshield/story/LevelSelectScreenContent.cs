using Spinshield.Data;

namespace Spinshield.Story;

/// <summary>levelselect.json: where the tabs stand on the level selection's strip, and the screen's texts.</summary>
public sealed record LevelSelectScreenContent : IContentFile<LevelSelectScreenContent>
{
    public static string FileName => "levelselect.json";

    public required LevelStripLayout strip { get; init; }
    public required string title { get; init; }
    public required string subtitle { get; init; }
    public required string backText { get; init; }
    public required string playText { get; init; }
    public required string lockedTitle { get; init; }
    public required string lockedText { get; init; }
    public required string moreTitle { get; init; }
    public required string moreText { get; init; }
    public required string scenarioHint { get; init; }
    public required string closeText { get; init; }

    /// <exception cref="ContentException">The file is missing or a value is refused; the message names both.</exception>
    public static LevelSelectScreenContent Load(string directory) => ContentJson.Load<LevelSelectScreenContent>(directory);

    public static LevelSelectScreenContent Parse(string json) => ContentJson.Parse<LevelSelectScreenContent>(json);

    public void Check(ContentCheck check)
    {
        check.Above(strip.tabStep, 0f);
        check.Text(title);
        check.Text(backText);
        check.Text(playText);
        check.Text(lockedTitle);
        check.Text(closeText);
    }
}
