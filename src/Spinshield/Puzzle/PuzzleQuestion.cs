using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Puzzle;

/// <summary>
/// The question before a board under way is left (or the free board's game is quit): the game
/// stands still while it is up; the yes button goes on, Stay or the back key goes back to the board.
/// </summary>
public sealed class PuzzleQuestion : Component
{
    /// <summary>The dialog (dimmer and panel), hidden until asked.</summary>
    public SceneObject dialog = null!;

    /// <summary>Where the keys' focus starts: Stay, the harmless answer.</summary>
    public Button stayButton = null!;

    private Action? onYes;
    private bool pausedHere;

    public override bool RunsWhilePaused => true;

    public bool IsOpen => dialog.ActiveSelf;

    /// <summary>Asks; <paramref name="yes"/> runs if the player goes on.</summary>
    public void Ask(Action yes)
    {
        onYes = yes;
        dialog.Show();
        pausedHere = !Scene.Paused;
        Scene.Paused = true;
        Scene.Canvas.Focus(stayButton, visible: Scene.Canvas.FocusVisible, enterPresses: true);
    }

    /// <summary>The yes button: the question goes and what was asked happens.</summary>
    public void Yes()
    {
        var then = onYes;
        Close();
        then?.Invoke();
    }

    /// <summary>Stay: back to the board as it was.</summary>
    public void Stay() => Close();

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        dialog.Hide();
        onYes = null;
        if (pausedHere)
        {
            Scene.Paused = false;
        }

        pausedHere = false;
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(dialog);
        need.Need(stayButton);
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        if (Input.BackPressed)
        {
            Input.ConsumeBack();
            Stay();
        }
        else if (!Scene.Paused)
        {
            // The pause key let the game go on under the question: the answer is to stay.
            pausedHere = false;
            Close();
        }
    }
}
