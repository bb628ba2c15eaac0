/*
 * Switches the start-up screen between two exclusive states, connecting and error, with one setter
 * for each that changes the spinner, the message and the buttons together.
 */
using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Flow;

/// <summary>The start-up screen: a spinner while connecting, a message with retry and quit on an error.</summary>
public sealed class LoadingScreen : Component
{
    public SceneObject loadingShape = null!;
    public SceneObject buttons = null!;
    public Label? text;

    public void SetDefault()
    {
        loadingShape.Show();
        if (text != null)
        {
            text.Text = "Connecting";
        }

        buttons.Hide();
    }

    public void SetError(string errorText)
    {
        loadingShape.Hide();
        if (text != null)
        {
            text.Text = errorText;
        }

        buttons.Show();
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        // The label is optional, as both setters test it for null; these two objects are used
        // unguarded.
        need.Need(loadingShape);
        need.Need(buttons);
    }
}
