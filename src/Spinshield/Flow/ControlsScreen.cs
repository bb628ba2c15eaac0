using System.Globalization;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Presentation;

namespace Spinshield.Flow;

/// <summary>
/// The Controls page of the settings screen: one row an action with its keys and buttons. Choosing
/// a row waits for the next key or button (Escape cancels) and binds it to that action, unless it
/// already does an action it may not share: then nothing changes and the page says which.
/// "Reset to defaults" brings the game's own table back. Every change is kept in settings.json.
/// </summary>
public sealed class ControlsScreen : Component
{
    public SettingsController settings = null!;
    public DesktopContent.ControlsTexts texts = null!;

    /// <summary>The settings screen this page opens from; it stands aside while the page is up.</summary>
    public SettingsScreen settingsScreen = null!;

    /// <summary>Each action's row and the label of its keys, in <see cref="InputBindings.Actions"/> order.</summary>
    public Button[] rows = [];
    public Label[] keys = [];

    /// <summary>The line under the rows: what to press, what changed, or what clashed.</summary>
    public Label status = null!;

    public Button resetButton = null!;
    public Button backButton = null!;

    private InputAction? capturing;
    private int captureFrom;
    private int shownVersion = -1;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The action waiting for its new key, if any.</summary>
    public InputAction? Capturing => capturing;

    public string StatusText => status.Text;

    public override bool RunsWhilePaused => true;

    public void Open()
    {
        settingsScreen.SceneObject.Hide();
        SceneObject.Show();
        status.Text = texts.hint;
        Refresh();
        Scene.Canvas.Focus(rows[0], visible: Scene.Canvas.FocusVisible);
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        Cancel(quiet: true);
        SceneObject.Hide();
        settingsScreen.SceneObject.Show();
    }

    /// <summary>A row chosen: its action takes the next key or button pressed.</summary>
    public void Choose(InputAction action)
    {
        capturing = action;

        // The press that chose the row (Enter, a tap) is not the new key: presses count from the next frame.
        captureFrom = Scene.StepIndex + 1;
        status.Text = string.Format(CultureInfo.InvariantCulture, texts.press, texts.actions.Of(action));
        SetRowsInteractable(false);
    }

    public void ResetToDefaults()
    {
        Cancel(quiet: true);
        settings.ResetBindings();
        status.Text = texts.resetDone;
        Refresh();
    }

    protected override void Update()
    {
        var input = Input;
        if (capturing is { } action)
        {
            if (Scene.StepIndex < captureFrom || input.PressedControlCount == 0)
            {
                return;
            }

            var control = input.PressedControl(0);

            // Whatever the press would do elsewhere, here it only binds.
            foreach (var a in InputBindings.Actions)
            {
                input.Consume(a);
            }

            if (control == InputControl.Key(KeyCode.Escape))
            {
                Cancel(quiet: false);
                return;
            }

            var result = settings.Bind(action, control);
            capturing = null;
            SetRowsInteractable(true);
            status.Text = result.Bound
                ? string.Format(CultureInfo.InvariantCulture, texts.bound, texts.actions.Of(action), control.Name)
                : string.Format(CultureInfo.InvariantCulture, texts.clash, texts.actions.Of(result.ClashWith!.Value), control.Name);
            Refresh();
            return;
        }

        if (input.BackPressed)
        {
            input.ConsumeBack();
            Close();
            return;
        }

        if (settings.Bindings.Version != shownVersion)
        {
            Refresh();
        }
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(settings);
        need.Need(texts);
        need.Need(settingsScreen);
        need.Need(status);
        need.Need(resetButton);
        need.Need(backButton);
    }

    private void Cancel(bool quiet)
    {
        if (capturing == null)
        {
            return;
        }

        capturing = null;
        SetRowsInteractable(true);
        if (!quiet)
        {
            status.Text = texts.cancelled;
        }
    }

    /// <summary>While a key is awaited no control of the page takes the keys' focus or a press, so the keys reach the page.</summary>
    private void SetRowsInteractable(bool on)
    {
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i].Interactable = on;
            rows[i].Focusable = on;
        }

        resetButton.Interactable = resetButton.Focusable = on;
        backButton.Interactable = backButton.Focusable = on;
    }

    private void Refresh()
    {
        var bindings = settings.Bindings;
        shownVersion = bindings.Version;
        var actions = InputBindings.Actions;
        for (var i = 0; i < keys.Length && i < actions.Count; i++)
        {
            keys[i].Text = string.Join(", ", bindings.ControlsOf(actions[i]).Select(c => c.Name));
        }
    }
}
