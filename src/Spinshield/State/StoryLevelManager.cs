using System.Text;
using Spinshield.Engine;
using Spinshield.Story;

namespace Spinshield.State;

/// <summary>The story levels in play order, and their completion flags in the save's level text.</summary>
public sealed class StoryLevelManager : Component
{
    private const int LevelTextField = 5;

    /// <summary>Authored; each level's <see cref="StoryLevel.levelID"/> is its position here.</summary>
    public StoryLevel[] levels = [];

    public string SerializeLevels()
    {
        var sb = new StringBuilder();
        for (var i = 0; i < levels.Length; i++)
        {
            if (i > 0)
            {
                sb.Append('.');
            }

            sb.Append(SaveText.Format(levels[i].levelCompleted));
        }

        return sb.ToString();
    }

    /// <summary>
    /// Applies a level text, all or nothing: when a piece that would be used fails to decode,
    /// no flag changes and the failure is returned.
    /// </summary>
    public SaveDecodeFailure? DeserializeLevels(string serialized)
    {
        ArgumentNullException.ThrowIfNull(serialized);
        var values = new List<int>();
        var failure = DecodeLevels(serialized, values);
        if (failure != null)
        {
            return failure;
        }

        ApplyLevels(values);
        return null;
    }

    /// <summary>Reads the pieces that have a level; pieces beyond the last level are ignored unread.</summary>
    internal SaveDecodeFailure? DecodeLevels(string serialized, List<int> values)
    {
        var pieces = serialized.Split('.');
        var count = Math.Min(levels.Length, pieces.Length);
        for (var i = 0; i < count; i++)
        {
            if (!SaveText.TryParse(pieces[i], out var flag))
            {
                return new SaveDecodeFailure(LevelTextField, SaveDecodeProblem.NotAnInteger, pieces[i], i);
            }

            values.Add(flag);
        }

        return null;
    }

    /// <summary>Sets the first flags from decoded values; levels past the last value keep theirs.</summary>
    internal void ApplyLevels(List<int> values)
    {
        for (var i = 0; i < values.Count; i++)
        {
            levels[i].levelCompleted = values[i];
        }
    }
}
