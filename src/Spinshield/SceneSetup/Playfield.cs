namespace Spinshield.SceneSetup;

/// <summary>
/// A mode's playfield as its builder made it: a small typed result with <c>required</c> members,
/// hidden until the mode starts. It answers for its mode: whether it is running, how it pauses and
/// how it is left. The pause, the pause overlay's Menu, the back key, the save notice and the
/// window's focus loss ask the running playfield, never a mode by name.
/// </summary>
public interface IPlayfield
{
    /// <summary>The mode's play is under way (a match, a level, the board): there is something to pause and to leave.</summary>
    bool IsRunning { get; }

    /// <summary>Whether the play may be paused now (by the pause key or the window losing its focus).</summary>
    bool CanPause => IsRunning;

    /// <summary>While it runs the save notice's banner steps aside, as it would cover the play.</summary>
    bool NoticeStepsAside => true;

    /// <summary>Leaves the running play as the back key does there; the pause overlay's Menu does the same.</summary>
    void Leave();

    /// <summary>The scene has just paused over this play (its clock, physics and components stand still already).</summary>
    void Paused()
    {
    }

    /// <summary>The scene has just resumed this play.</summary>
    void Resumed()
    {
    }

    /// <summary>Once the whole scene stands: links to the menu controller's object, and what the mode adds to the state dumps.</summary>
    void Finish(Game game)
    {
    }
}

/// <summary>Builds one mode's playfield into the scene; registered in <see cref="GameSceneBuilder.Playfields"/>.</summary>
public delegate IPlayfield PlayfieldBuilder(SceneContext context);

/// <summary>
/// The playfields of the scene, in scene order, and the one running now. Made before the modes are
/// built, so the screens that ask it (the pause, the save notice, the back key) can hold it from
/// the start; the playfields join it as their builders return them.
/// </summary>
public sealed class PlayfieldSet
{
    private readonly List<IPlayfield> playfields = new();

    public IReadOnlyList<IPlayfield> All => playfields;

    /// <summary>The first playfield whose play is under way; null in the menus.</summary>
    public IPlayfield? Running
    {
        get
        {
            for (var i = 0; i < playfields.Count; i++)
            {
                if (playfields[i].IsRunning)
                {
                    return playfields[i];
                }
            }

            return null;
        }
    }

    internal void Add(IPlayfield playfield) => playfields.Add(playfield);
}
