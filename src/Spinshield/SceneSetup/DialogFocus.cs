using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.SceneSetup;

/// <summary>
/// On a dialog: each time it comes up, the keys' focus goes to its main control, and the first
/// Enter presses that control even while the focus is not yet drawn (a player who clicked their
/// way to the dialog does not have to press Enter twice).
/// </summary>
public sealed class DialogFocus : Component
{
    /// <summary>The control Enter presses when the dialog has just come up.</summary>
    public Button? primary;

    private long lastSeenFrame = long.MinValue / 2;

    public override bool RunsWhilePaused => true;

    protected override void Update()
    {
        var frame = Scene.StepIndex;
        if (frame - lastSeenFrame > 1 && primary != null)
        {
            Scene.Canvas.Focus(primary, visible: Scene.Canvas.FocusVisible, enterPresses: true);
        }

        lastSeenFrame = frame;
    }
}
