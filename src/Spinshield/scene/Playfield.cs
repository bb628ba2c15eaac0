namespace Spinshield.SceneSetup;

/// <summary>
/// A mode's playfield as its builder made it: a small typed result with <c>required</c> members,
/// hidden until the mode starts. The menu controller's wiring reads the members it needs by type.
/// </summary>
public interface IPlayfield
{
    /// <summary>Once the whole scene stands: links to the menu controller's object, and what the mode adds to the state dumps.</summary>
    void Finish(Game game)
    {
    }
}

/// <summary>Builds one mode's playfield into the scene; registered in <see cref="GameSceneBuilder.Playfields"/>.</summary>
public delegate IPlayfield PlayfieldBuilder(SceneContext context);
