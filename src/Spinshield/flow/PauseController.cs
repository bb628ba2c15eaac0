using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Presentation;

namespace Spinshield.Flow;

/// <summary>
/// Pauses a running classic match or story level: P, Space or the gamepad's Start, or the window
/// losing its focus. While paused the scene's game clock, physics and every game component stand
/// still (the scene's pause), the overlay offers Resume and Menu, and the music plays on quieter.
/// The same key resumes; Menu, or the back key, leaves exactly as the back key does in that state.
/// </summary>
public sealed class PauseController : Component
{
    public MenuController? menuController;

    /// <summary>The pause overlay (it runs while paused).</summary>
    public SceneObject? overlay;

    /// <summary>The overlay's Resume button, where the keys' focus starts.</summary>
    public Button? resumeButton;

    public SettingsController? settings;

    /// <summary>Open over the overlay: its own keys, until it closes.</summary>
    public SettingsScreen? settingsScreen;

    /// <summary>True while another mode's playfield runs that may be paused too (the puzzle board).</summary>
    public Func<bool>? otherPlayRunning;

    /// <summary>What the back key does in the running mode when the menu controller has no state for it.</summary>
    public Action? otherBack;

    public override bool RunsWhilePaused => true;

    public bool IsPaused => Scene.Paused;

    /// <summary>A match or level is running, so a pause has something to hold.</summary>
    public bool CanPause
    {
        get
        {
            var state = menuController?.MenuState ?? -1;
            return state is MenuController.StateClassicRunning or MenuController.StateStoryRunning || (otherPlayRunning?.Invoke() ?? false);
        }
    }

    public void Pause()
    {
        if (Scene.Paused || !CanPause)
        {
            return;
        }

        Scene.Paused = true;
        overlay?.Show();
        settings?.SetMusicQuiet(true);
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

        settingsScreen?.Close();
        Scene.Paused = false;
        overlay?.Hide();
        settings?.SetMusicQuiet(false);
    }

    /// <summary>The overlay's Menu: leaves the match or level as the back key does there.</summary>
    public void Menu()
    {
        var running = menuController?.MenuState is MenuController.StateClassicRunning or MenuController.StateStoryRunning;
        Resume();
        if (running)
        {
            menuController!.GoBack();
        }
        else
        {
            otherBack?.Invoke();
        }
    }

    /// <summary>The overlay's Settings: the settings screen in the overlay's place; closing it brings the overlay back.</summary>
    public void OpenSettings()
    {
        if (settingsScreen == null || !Scene.Paused)
        {
            return;
        }

        overlay?.Hide();
        settingsScreen.OpenOver(BackToOverlay);
    }

    private void BackToOverlay()
    {
        if (Scene.Paused)
        {
            overlay?.Show();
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
}
