using Spinshield.Engine;
using Spinshield.SceneSetup;

namespace Spinshield.Flow;

/// <summary>
/// The back key while a match, a level or the board runs: the running playfield leaves as its mode
/// says. It sits just before the menu controller in the scene and takes the press, so the menu's
/// own screens see the back key only when nothing runs; the question before quitting keeps it
/// (back there means stay), and so does a pause (its overlay answers the key).
/// </summary>
public sealed class PlayfieldBackKey : Component
{
    public PlayfieldSet playfields = null!;
    public SaveNotice saveNotice = null!;

    protected override void Update()
    {
        var input = Input;
        if (!input.BackPressed || saveNotice.QuitDialogShown || playfields.Running is not { } running)
        {
            return;
        }

        input.ConsumeBack();
        running.Leave();
    }
}
