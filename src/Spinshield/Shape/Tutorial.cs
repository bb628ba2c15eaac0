using System.Globalization;
using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Shape;

/// <summary>
/// The first-play gesture overlay: one hint per step (tap on the right, tap on the left, swipe).
/// The shape input controller detects the steps and calls <see cref="Advance"/>. The captions name
/// the way the player is playing: taps after the pointer, the turn's key (or button) after the
/// keyboard (or a gamepad), with the key the bindings give it.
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

    /// <summary>The captions of the three hints, in step order.</summary>
    public Label[] captions = [];

    /// <summary>The big word over each tap hint's mark: TAP for the pointer, the turn's key for the keys.</summary>
    public Label[] tapWords = [];

    /// <summary>The captions' texts for a player on the pointer, in step order.</summary>
    public string[] pointerTexts = [];

    /// <summary>The captions' texts for a player on the keys or a gamepad; {0} is the turn's key or button.</summary>
    public string[] keyTexts = [];

    /// <summary>The turn each tap step asks for: step 0 clockwise, step 1 back.</summary>
    private static readonly InputAction[] StepTurns = [InputAction.TurnRight, InputAction.TurnLeft, InputAction.TurnRight];

    private InputDevice shownDevice = InputDevice.Touch;
    private InputBindings? shownBindings;
    private int shownVersion = -1;
    private string? pointerWord;

    /// <summary>The device the captions are written for.</summary>
    public InputDevice CaptionsFor => shownDevice;

    protected override void Update()
    {
        var input = Input;
        var device = input.LastDevice;
        if (device == shownDevice && (device == InputDevice.Touch || (input.Bindings == shownBindings && input.Bindings.Version == shownVersion)))
        {
            return;
        }

        shownDevice = device;
        shownBindings = input.Bindings;
        shownVersion = input.Bindings.Version;
        pointerWord ??= tapWords.Length > 0 ? tapWords[0].Text : string.Empty;
        for (var i = 0; i < captions.Length; i++)
        {
            var key = device == InputDevice.Touch ? null : ControlName(input.Bindings, StepTurns[i], device);
            captions[i].Text = key == null ? pointerTexts[i] : string.Format(CultureInfo.InvariantCulture, keyTexts[i], key);
            if (i < tapWords.Length)
            {
                tapWords[i].Text = key == null ? pointerWord : key.ToUpperInvariant();
            }
        }
    }

    /// <summary>The first key (or gamepad control) bound to the turn, as the player reads it.</summary>
    private static string ControlName(InputBindings bindings, InputAction turn, InputDevice device)
    {
        var controls = bindings.ControlsOf(turn);
        foreach (var c in controls)
        {
            if ((c.Device == ControlDevice.Key) == (device == InputDevice.Keyboard))
            {
                return c.Name;
            }
        }

        return controls.Count > 0 ? controls[0].Name : "?";
    }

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
        for (var i = 0; i < captions.Length; i++)
        {
            need.Need(captions[i]);
        }

        for (var i = 0; i < tapWords.Length; i++)
        {
            need.Need(tapWords[i]);
        }
    }
}
