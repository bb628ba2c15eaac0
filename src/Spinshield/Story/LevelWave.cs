using Spinshield.Engine;

namespace Spinshield.Story;

/// <summary>One wave of a story level: its placement and its enemies, left to right.</summary>
public sealed class LevelWave : Component
{
    /// <summary>The placement; "top" is the only one there is.</summary>
    public string spawnMode = "top";

    /// <summary>The wave's enemies in placement order; never empty in authored content.</summary>
    public WaveEnemy[] enemies = [];
}
