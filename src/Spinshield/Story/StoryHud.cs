using System.Globalization;
using Spinshield.Engine;
using Spinshield.Engine.Animation;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Story;

/// <summary>
/// The level's display around the controller's own panels: the top bar with the wave ("Wave 2 of
/// 4"), the chapter and the speaker's portrait, shown with the quit button; and the chapter's
/// banner over the dialogue. Texts are made only when what they show changes.
/// </summary>
public sealed class StoryHud : Component
{
    public StoryGameController controller = null!;

    /// <summary>The top bar; shown while the quit button is.</summary>
    public SceneObject bar = null!;

    public Label? waveText;

    public Label? chapterText;

    public Image? portrait;

    /// <summary>The banner over the dialogue: the chapter's name and title.</summary>
    public Label? bannerName;

    public Label? bannerTitle;

    /// <summary>On the dialogue panel: which line of how many ("2 / 3").</summary>
    public Label? lineCount;

    /// <summary>Pulses the wave text when a new wave comes in.</summary>
    public AnimationPlayer wavePulse = null!;

    /// <summary>{0} the wave from 1, {1} the number of waves.</summary>
    public string waveFormat = "Wave {0} of {1}";

    // ---- the fail lines' own look ----

    /// <summary>Shown over the dialogue card only with the fail lines: the danger edge and mark.</summary>
    public SceneObject failLook = null!;

    /// <summary>The dialogue card, darker red with the fail lines.</summary>
    public Image? card;
    public Color cardColor;
    public Color failCardColor;

    /// <summary>The banner's title with the fail lines (instead of the chapter's title), in its own colour.</summary>
    public string failBanner = string.Empty;
    public Color titleColor;
    public Color failTitleColor;

    private bool shownFailed;

    private StoryLevel? shownLevel;
    private int shownWave = -1;
    private int shownLine = -1;
    private int shownLines = -1;

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(controller);
        need.Need(bar);
        need.Need(wavePulse);
        need.Need(failLook);
    }

    protected override void Update() => Refresh();

    /// <summary>Brings the display in line with the level; the controller calls it at every change of phase, so no frame is stale.</summary>
    public void Refresh()
    {
        var c = controller;
        var level = c.currentLevel;
        if (level != shownLevel)
        {
            shownLevel = level;
            shownWave = -1;
            if (level != null)
            {
                SetText(chapterText, level.chapterName + "  ·  " + level.chapterTitle);
                SetText(bannerName, level.chapterName);
                SetText(bannerTitle, level.chapterTitle);
                if (portrait != null)
                {
                    portrait.Picture = level.speakerSprite;
                }
            }
        }

        ShowFailLook(c, level);
        ShowLineCount(c, level);
        var showBar = c.quitButton.ActiveSelf;
        if (bar.ActiveSelf != showBar)
        {
            bar.SetActive(showBar);
        }

        if (level == null || level.waves.Length == 0)
        {
            return;
        }

        var wave = Math.Clamp(c.currentWaveIdx, 0, level.waves.Length - 1) + 1;
        if (wave != shownWave)
        {
            shownWave = wave;
            SetText(waveText, string.Format(CultureInfo.InvariantCulture, waveFormat, wave, level.waves.Length));
            if (showBar)
            {
                wavePulse.Play();
            }
        }
    }

    private void ShowFailLook(StoryGameController c, StoryLevel? level)
    {
        var failed = c.state == StoryGameController.StateFailed;
        if (failed == shownFailed && failLook.ActiveSelf == failed)
        {
            return;
        }

        shownFailed = failed;
        failLook.SetActive(failed);
        if (card != null)
        {
            card.Color = failed ? failCardColor : cardColor;
        }

        if (bannerTitle != null)
        {
            bannerTitle.Text = failed ? failBanner : level?.chapterTitle ?? string.Empty;
            bannerTitle.Color = failed ? failTitleColor : titleColor;
        }
    }

    private void ShowLineCount(StoryGameController c, StoryLevel? level)
    {
        var lines = level == null ? null : c.state switch
        {
            StoryGameController.StateIntro => level.introSequence,
            StoryGameController.StateOutro => level.outroSequence,
            StoryGameController.StateFailed => level.failSequence,
            _ => null,
        };
        if (lines == null || c.currentTextIdx < 0 || c.currentTextIdx >= lines.Length)
        {
            return;
        }

        if (c.currentTextIdx != shownLine || lines.Length != shownLines)
        {
            shownLine = c.currentTextIdx;
            shownLines = lines.Length;
            SetText(lineCount, string.Create(CultureInfo.InvariantCulture, $"{shownLine + 1} / {shownLines}"));
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}

/// <summary>On the dialogue panel: Enter advances a line, as the "Next" button does.</summary>
public sealed class TalkKeys : Component
{
    public StoryGameController controller = null!;

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(controller);
    }

    protected override void Update()
    {
        if (Input.ConfirmPressed)
        {
            controller.NextText();
        }
    }
}
