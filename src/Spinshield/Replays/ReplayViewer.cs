using System.Numerics;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.SceneSetup;

namespace Spinshield.Replays;

/// <summary>
/// Shows a kept run again in the window: the run plays in a game of its own (see
/// <see cref="ReplayRun"/>) drawn beneath this game's controls, pause or play, 1×, 2× and 4×, a bar
/// of how far it has come, and Back. The controls take the window's input; the run gets only its
/// recorded events. A run that does not come to its recorded result is never shown as if it did:
/// its end is covered by "This replay does not match this version of the game". Nothing of the
/// player's record changes while watching.
/// </summary>
public sealed class ReplayViewer : Component
{
    public GameContent content = null!;

    /// <summary>The controls' screen, drawn over everything; shown while a run is watched.</summary>
    public SceneObject screen = null!;

    /// <summary>What the viewer hides of this game while a run shows beneath it (the menu layer, the backdrop).</summary>
    public SceneObject[] covered = [];

    public Label stateText = null!;

    /// <summary>Holds <see cref="stateText"/>; shown only while it has something to say.</summary>
    public SceneObject statePanel = null!;
    public Label pauseCaption = null!;
    public Button[] speedButtons = [];

    /// <summary>The bar's fill, as wide as the bar at the end of the run.</summary>
    public UIElement progressFill = null!;

    public float progressWidth;

    /// <summary>Covers the run where it does not reproduce.</summary>
    public SceneObject mismatchPanel = null!;

    public ReplayContent.PlayerTexts texts = null!;

    /// <summary>Where the end state of each watched run goes (a --quit-at-end window writes it as a dump line).</summary>
    public Action<string>? ended;

    /// <summary>Quit the game once a watched run has ended (the replay play command's --quit-at-end).</summary>
    public bool quitAtEnd;

    private readonly List<(SceneObject Item, bool WasActive)> hidden = new();
    private ReplayRun? run;
    private Action? onClose;
    private bool endShown;

    /// <summary>The run being watched; null when the viewer is closed.</summary>
    public ReplayRun? Run => run;

    public bool IsOpen => screen.ActiveSelf;

    public bool Paused { get; private set; }

    /// <summary>Frames of the run played each frame: 1, 2 or 4.</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>Opens the viewer on a run; <paramref name="closed"/> runs when it is left.</summary>
    public void Open(ReplayFile replay, Action? closed = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Close();
        onClose = closed;
        endShown = false;
        Paused = false;
        Speed = 1;
        hidden.Clear();
        foreach (var o in covered)
        {
            hidden.Add((o, o.ActiveSelf));
            o.Hide();
        }

        screen.Show();
        mismatchPanel.Hide();
        ShowSpeed();
        if (replay.Content != ContentFingerprint.Of(content))
        {
            // Other rules: not played at all, so nothing of it shows as if it were this game's.
            ShowMismatch();
            return;
        }

        run = ReplayRun.Start(replay, content, Log);
        Scene.Underlay = run.Game.Scene;
        SetState(string.Empty);
        ShowProgress();
    }

    /// <summary>Back: the run goes, and what the viewer covered comes back.</summary>
    public void Close()
    {
        if (!IsOpen && run == null)
        {
            return;
        }

        Scene.Underlay = null;
        run?.Dispose();
        run = null;
        foreach (var (item, wasActive) in hidden)
        {
            item.SetActive(wasActive);
        }

        hidden.Clear();
        screen.Hide();
        var closed = onClose;
        onClose = null;
        closed?.Invoke();
    }

    public void TogglePause()
    {
        Paused = !Paused;
        pauseCaption.Text = Paused ? texts.resume : texts.pause;
    }

    /// <summary>1, 2 or 4 frames of the run each frame.</summary>
    public void SetSpeed(int speed)
    {
        Speed = Math.Clamp(speed, 1, 4);
        ShowSpeed();
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(content);
        need.Need(screen);
        need.Need(stateText);
        need.Need(statePanel);
        need.Need(pauseCaption);
        need.Need(progressFill);
        need.Need(mismatchPanel);
        need.Need(texts);
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        var input = Input;
        if (input.BackPressed)
        {
            input.ConsumeBack();
            Close();
            return;
        }

        if (input.PausePressed)
        {
            input.Consume(InputAction.Pause);
            TogglePause();
        }

        if (run == null)
        {
            return;
        }

        for (var i = 0; i < Speed && !Paused && !run.Finished; i++)
        {
            run.StepFrame();
        }

        if (run.Finished && run.Result == null)
        {
            // Past its recorded end without ending: the run has gone another way.
            run.RunToEnd();
        }

        ShowProgress();
        if (run.Finished && run.Result != null && !endShown)
        {
            endShown = true;
            if (run.Matches)
            {
                SetState(texts.ended);
            }
            else
            {
                ShowMismatch();
            }

            ended?.Invoke(run.FinalState ?? "{}");
            if (quitAtEnd)
            {
                Scene.Quit();
            }
        }
    }

    private void ShowMismatch()
    {
        // The run's own end (its score screen) is not drawn: only the message stands.
        Scene.Underlay = null;
        mismatchPanel.Show();
        SetState(texts.mismatch);

        // The panel says it, large, over where the run would be: the line at the foot would say it twice.
        statePanel.Hide();
        progressFill.Size = new Vector2(0f, progressFill.Size.Y);
    }

    private void ShowProgress()
    {
        if (run == null)
        {
            return;
        }

        var fraction = run.TotalFrames <= 0 ? 1f : Math.Clamp(run.Frame / (float)run.TotalFrames, 0f, 1f);
        var width = progressWidth * fraction;
        if (progressFill.Size.X != width)
        {
            progressFill.Size = new Vector2(width, progressFill.Size.Y);
        }
    }

    private void ShowSpeed()
    {
        for (var i = 0; i < speedButtons.Length; i++)
        {
            var image = speedButtons[i].SceneObject.GetComponent<Image>();
            if (image != null)
            {
                image.Color = (1 << i) == Speed ? speedFills.Chosen : speedFills.Other;
            }
        }
    }

    private void SetState(string text)
    {
        stateText.Text = text;
        statePanel.SetActive(text.Length > 0);
    }

    /// <summary>The two fills of the speed buttons: chosen and not.</summary>
    public (Color Chosen, Color Other) speedFills;
}
