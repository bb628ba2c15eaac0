using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Presentation;
using Spinshield.SceneSetup;

namespace Spinshield.Flow;

/// <summary>
/// Pauses the running playfield (a match, a level, the board), whichever mode it is: P, Space or
/// the gamepad's Start, or the window losing its focus. While paused the scene's game clock, physics and every game component stand
/// still (the scene's pause), the overlay offers Resume and Menu, and the music plays on quieter.
/// The same key resumes; Menu, or the back key, leaves as the running playfield is left.
/// </summary>
public sealed class PauseController : Component
{
    /// <summary>The modes' playfields: the running one is what a pause holds and what Menu leaves.</summary>
    public PlayfieldSet playfields = null!;

    /// <summary>The question before quitting: while it is up, Menu (as the back key) closes it first.</summary>
    public SaveNotice saveNotice = null!;

    /// <summary>The pause overlay (it runs while paused).</summary>
    public SceneObject overlay = null!;

    /// <summary>The overlay's Resume button, where the keys' focus starts.</summary>
    public Button resumeButton = null!;

    public SettingsController settings = null!;

    /// <summary>Open over the overlay: its own keys, until it closes.</summary>
    public SettingsScreen settingsScreen = null!;

    /// <summary>The settings' Controls page, which may be up in the settings screen's place.</summary>
    public ControlsScreen controlsScreen = null!;

    public override bool RunsWhilePaused => true;

    public bool IsPaused => Scene.Paused;

    /// <summary>Whether a screen stands over the running playfield and takes the pause key itself (a replay being watched); none when null.</summary>
    public Func<bool>? covered;

    /// <summary>A playfield runs and may be paused, so a pause has something to hold.</summary>
    public bool CanPause => (playfields.Running?.CanPause ?? false) && covered?.Invoke() != true;

    public void Pause()
    {
        if (Scene.Paused || !CanPause)
        {
            return;
        }

        var running = playfields.Running;
        Scene.Paused = true;
        running?.Paused();
        overlay.Show();
        settings.SetMusicQuiet(true);
        if (resumeButton != null)
        {
            // The focus waits on Resume; it is drawn once a key moves it, and the first Enter resumes.
            Scene.Canvas.Focus(resumeButton, visible: Scene.Canvas.FocusVisible, enterPresses: true);
        }
    }

    public void Resume()
    {
        if (!Scene.Paused)
        {
            return;
        }

        controlsScreen.Close();
        settingsScreen.Close();
        Scene.Paused = false;
        overlay.Hide();
        settings.SetMusicQuiet(false);
        playfields.Running?.Resumed();
    }

    /// <summary>The overlay's Menu: leaves the running playfield as the back key does there.</summary>
    public void Menu()
    {
        var running = playfields.Running;
        Resume();

        // The question before quitting takes the back key first: back means stay.
        if (saveNotice.CloseQuitDialog())
        {
            return;
        }

        running?.Leave();
    }

    /// <summary>The overlay's Settings: the settings screen in the overlay's place; closing it brings the overlay back.</summary>
    public void OpenSettings()
    {
        if (!Scene.Paused)
        {
            return;
        }

        overlay.Hide();
        settingsScreen.OpenOver(BackToOverlay);
    }

    private void BackToOverlay()
    {
        if (Scene.Paused)
        {
            overlay.Show();
        }
    }

    protected override void Update()
    {
        var input = Input;
        if (!Scene.Paused)
        {
            if ((input.PausePressed || input.FocusLost) && CanPause)
            {
                Pause();
            }

            return;
        }

        // The pause key resumes from the settings screen too; the back key there is the screen's own.
        if (input.PausePressed)
        {
            Resume();
        }
        else if (input.BackPressed && (settingsScreen == null || !settingsScreen.IsOpen))
        {
            input.ConsumeBack();
            Menu();
        }
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(overlay);
        need.Need(resumeButton);
        need.Need(settings);
        need.Need(settingsScreen);
        need.Need(controlsScreen);
    }
}
