using Spinshield.Engine;
using Spinshield.Engine.Rendering;

namespace Spinshield.Story;

/// <summary>
/// One story level as authored: its tab texts, the scenario it is played on, the shape, the speaker
/// and the waves. Only <see cref="levelCompleted"/> changes while the game runs.
/// </summary>
public sealed class StoryLevel : Component
{
    public int levelCompleted;
    public int levelID;
    public string chapterName = string.Empty;
    public string chapterTitle = string.Empty;
    public string chapterDescription = string.Empty;
    public int scenarioRequisiteID;
    public int shapeSides;
    public Picture? speakerSprite;
    public string speakerName = string.Empty;
    public string[] introSequence = [];
    public string[] outroSequence = [];
    public string[] failSequence = [];
    public float waveDelay;
    public LevelWave[] waves = [];

    /// <summary>A fresh level with the same authored values (the texts, picture and waves are shared; none of them changes at run time).</summary>
    public StoryLevel CopyAuthored() => new()
    {
        levelCompleted = levelCompleted,
        levelID = levelID,
        chapterName = chapterName,
        chapterTitle = chapterTitle,
        chapterDescription = chapterDescription,
        scenarioRequisiteID = scenarioRequisiteID,
        shapeSides = shapeSides,
        speakerSprite = speakerSprite,
        speakerName = speakerName,
        introSequence = introSequence,
        outroSequence = outroSequence,
        failSequence = failSequence,
        waveDelay = waveDelay,
        waves = waves,
    };
}
