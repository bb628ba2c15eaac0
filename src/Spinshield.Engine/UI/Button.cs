using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.UI;

/// <summary>
/// A control bound to an operation: a press and a release inside it (no drag in between) run
/// <see cref="OnClick"/>. Its rectangle is its object's UI rectangle, including its children's
/// images. While held it draws darker and slightly smaller; when not interactable, dimmed.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the keyboard's focus visits it (off for controls the game's own keys stand for).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The bound operation.</summary>
    public Action? OnClick { get; set; }

    /// <summary>Multiplied into the colours of the button and everything under it while it is held.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Multiplied into the colours of the button and everything under it while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.45f, 0.45f, 0.5f, 0.9f);

    /// <summary>Scale of the held button about its pivot.</summary>
    public float PressedScale { get; set; } = 0.96f;

    /// <summary>Held by the pointer right now (the press began on it and has not ended).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Shown and interactable, so a press would be taken.</summary>
    public bool CanClick => Interactable && IsActiveAndEnabled;

    /// <summary>The text of the label on the button's object or, failing that, the first under it.</summary>
    public string? LabelText => (SceneObject.GetComponent<Label>() ?? SceneObject.GetComponentInChildren<Label>())?.Text;

    /// <summary>Runs the bound operation as a press and release would; false (and nothing runs) when it cannot be clicked.</summary>
    public bool Click()
    {
        if (!CanClick)
        {
            return false;
        }

        Scene.Canvas.NotifyClicked(this);
        OnClick?.Invoke();
        return true;
    }
}
