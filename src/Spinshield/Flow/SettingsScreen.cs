using System.Globalization;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Presentation;

namespace Spinshield.Flow;

/// <summary>
/// The settings screen, over the main menu or the pause overlay: music and effects volume in
/// steps, the colour symbols, reduce flashes, fullscreen and the frame-time readout. Every change
/// is applied at once and kept in settings.json. The back key or Back closes it where it was opened.
/// </summary>
public sealed class SettingsScreen : Component
{
    public SettingsController settings = null!;

    public Label? musicValue;
    public Label? effectsValue;
    public Label? symbolsValue;
    public Label? flashesValue;
    public Label? shakeValue;
    public Label? fullscreenValue;
    public Label? frameTimeValue;
    public Label? onlineValue;

    /// <summary>Says that the last change could not be kept in settings.json, and why; empty otherwise.</summary>
    public Label? notSavedNotice;

    /// <summary>The notice's text; {0} is the reason.</summary>
    public string notSavedText = "Settings not saved: {0}";

    /// <summary>Where the keys' focus starts when the screen opens.</summary>
    public Button? firstButton;

    /// <summary>A volume button's step.</summary>
    public float volumeStep = 0.1f;

    /// <summary>The texts of a switch that is on and off.</summary>
    public string onText = "On";
    public string offText = "Off";

    private Button? focusBefore;
    private Action? onClosed;
    private int shownVersion = -1;

    public bool IsOpen => SceneObject.ActiveSelf;

    public override bool RunsWhilePaused => true;

    public void Open()
    {
        onClosed = null;
        Show();
    }

    /// <summary>Opens the screen in place of another (the pause overlay), which <paramref name="closed"/> brings back.</summary>
    public void OpenOver(Action closed)
    {
        onClosed = closed;
        Show();
    }

    private void Show()
    {
        focusBefore = Scene.Canvas.FocusedButton;
        SceneObject.Show();
        Refresh();
        if (firstButton != null)
        {
            Scene.Canvas.Focus(firstButton, visible: Scene.Canvas.FocusVisible);
        }
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        SceneObject.Hide();
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke();
        if (focusBefore != null)
        {
            Scene.Canvas.Focus(focusBefore, visible: Scene.Canvas.FocusVisible);
        }
    }

    public void MusicDown() => Volume(music: true, -volumeStep);

    public void MusicUp() => Volume(music: true, volumeStep);

    public void EffectsDown() => Volume(music: false, -volumeStep);

    public void EffectsUp() => Volume(music: false, volumeStep);

    public void ToggleSymbols() => settings.ToggleColourSymbols();

    public void ToggleFlashes() => settings.ToggleReduceFlashes();

    public void ToggleShake() => settings.ToggleScreenShake();

    public void ToggleFullscreen() => settings.ToggleFullscreen();

    public void ToggleFrameTime() => settings.ToggleFrameTime();

    public void ToggleOnlineServices() => settings.ToggleOnlineServices();

    protected override void Update()
    {
        if (Input.BackPressed)
        {
            Input.ConsumeBack();
            Close();
            return;
        }

        // F3 and F11 change settings from anywhere; keep the texts in step.
        if (settings != null && settings.Version != shownVersion)
        {
            Refresh();
        }
    }

    private void Volume(bool music, float step)
    {
        if (settings == null)
        {
            return;
        }

        var now = music ? settings.current.MusicVolume : settings.current.EffectsVolume;

        // Whole steps, so ten presses always reach the end however the value was stored.
        var next = Math.Clamp(MathF.Round((now + step) / volumeStep) * volumeStep, 0f, 1f);
        if (music)
        {
            settings.SetMusicVolume(next);
        }
        else
        {
            settings.SetEffectsVolume(next);
        }

        Refresh();
    }

    private void Refresh()
    {
        if (settings == null)
        {
            return;
        }

        var s = settings.current;
        shownVersion = settings.Version;
        Set(musicValue, Percent(s.MusicVolume));
        Set(effectsValue, Percent(s.EffectsVolume));
        Set(symbolsValue, s.ColourSymbols ? onText : offText);
        Set(flashesValue, s.ReduceFlashes ? onText : offText);
        Set(shakeValue, s.ScreenShake ? onText : offText);
        Set(fullscreenValue, s.Fullscreen ? onText : offText);
        Set(frameTimeValue, s.ShowFrameTime ? onText : offText);
        Set(onlineValue, s.OnlineServices ? onText : offText);
        Set(notSavedNotice, settings.NotSaved is { } reason ? string.Format(CultureInfo.InvariantCulture, notSavedText, reason) : string.Empty);
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static void Set(Label? label, string text)
    {
        if (label != null && label.Text != text)
        {
            label.Text = text;
        }
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(settings);
    }
}
