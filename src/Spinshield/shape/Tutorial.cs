using Spinshield.Engine;

namespace Spinshield.Shape;

/// <summary>
/// The first-play gesture overlay: one hint per step (tap on the right, tap on the left, swipe).
/// The shape input controller detects the steps and calls <see cref="Advance"/>.
/// </summary>
public sealed class Tutorial : Component
{
    /// <summary>Hint of step 0.</summary>
    public SceneObject tapLeft = null!;

    /// <summary>Hint of step 1.</summary>
    public SceneObject tapRight = null!;

    /// <summary>Hint of step 2.</summary>
    public SceneObject swipe = null!;

    /// <summary>0, 1, 2 while running; 3 when done. A fresh overlay counts as done until <see cref="Init"/>.</summary>
    public int state = 3;

    public void Init()
    {
        state = 0;
        SceneObject.Show();
        tapLeft.Show();
    }

    /// <summary>
    /// Leaving a match takes the hints away with it. The step counters stay where they are, so a
    /// tutorial left half-way goes on as before if its steps come again.
    /// </summary>
    public void HideHints()
    {
        tapLeft.Hide();
        tapRight.Hide();
        swipe.Hide();
        SceneObject.Hide();
    }

    public void Advance()
    {
        switch (state)
        {
            case 0:
                tapLeft.Hide();
                tapRight.Show();
                break;
            case 1:
                tapRight.Hide();
                swipe.Show();
                break;
            case 2:
                swipe.Hide();
                SceneObject.Hide();
                break;
        }

        state += 1;
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(tapLeft);
        need.Need(tapRight);
        need.Need(swipe);
    }
}
