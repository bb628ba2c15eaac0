using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.State;

namespace Spinshield.Story;

/// <summary>
/// The level selection: one tab per story level on a horizontal strip, then a trailing tab. A level
/// unlocks when the one before it has been won; it is playable when its scenario is owned.
/// </summary>
public sealed class StorySelectLevelUI : Component
{
    /// <summary>The strip: the scrolled content of a horizontal scroll view.</summary>
    public SceneObject? content;
    public Template? tabTemplate;
    public Template? moreTabTemplate;
    public SceneObject PrerequisiteDialog = null!;
    public Label? scenarioName;
    public StoryLevelManager? storyLevelManager;
    public UnlocksManager? unlocksManager;

    /// <summary>Starts a level by its identifier; passed on to every tab.</summary>
    public Action<int>? menuController;
    public List<SceneObject> levelTabs = new();
    public int completedLevels;

    /// <summary>Where the tabs stand on the strip, in reference units.</summary>
    public LevelStripLayout layout = new();

    /// <summary>The chapters' best times, shown on the won tabs.</summary>
    public StoryBestTimes? bestTimes;

    /// <summary>The card a won chapter ends on.</summary>
    public StoryResultCard? resultCard;

    /// <summary>On a won tab, before its best time ({0}).</summary>
    public string bestFormat = "Best {0}";

    public void PopulateLevels()
    {
        var levels = Levels.levels;
        var strip = content ?? throw Missing(nameof(content));
        var template = tabTemplate ?? throw Missing(nameof(tabTemplate));
        levelTabs = new List<SceneObject>();
        var x = layout.firstTabX;
        for (var i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            if (level.levelCompleted == 1)
            {
                completedLevels++;
            }

            var tab = Scene.Create(template, strip);
            levelTabs.Add(tab);
            Place(tab, x);
            var info = tab.GetComponent<UILevelInfo>() ?? throw new InvalidOperationException("The level tab template carries no UILevelInfo.");
            info.storySelectLevelUI = this;
            info.menuController = menuController;
            info.InitTab(level);
            ShowScenario(info, level);
            x += layout.tabStep;
        }

        if (moreTabTemplate != null)
        {
            Place(Scene.Create(moreTabTemplate, strip), x);
        }

        x += layout.tabStep;
        var element = strip.GetComponent<UIElement>();
        if (element != null)
        {
            element.Size = new Vector2(x - layout.stripTrim, 0f);

            // After k won levels the strip opens with level k where the first tab stands.
            element.AnchoredPosition = new Vector2(-layout.tabStep * completedLevels, 0f);
        }

        UpdateLevels();
    }

    public void UpdateLevels()
    {
        var levels = Levels.levels;
        var unlocks = Unlocks;
        for (var i = 0; i < levelTabs.Count && i < levels.Length; i++)
        {
            var state = 0;
            if (i == 0 || levels[i - 1].levelCompleted == 1)
            {
                var scenario = unlocks.RetrieveBackgroundByID(levels[i].scenarioRequisiteID);
                state = scenario == null || scenario.state < 1 ? 1 : 2;
            }

            var info = levelTabs[i].GetComponent<UILevelInfo>();
            info?.SetState(state);
            info?.completedMark?.SetActive(levels[i].levelCompleted == 1);
            if (info?.bestTimeText != null)
            {
                var best = levels[i].levelCompleted == 1 ? bestTimes?.Best(i) : null;
                info.bestTimeText.SceneObject.SetActive(best != null);
                if (best is { } ms)
                {
                    info.bestTimeText.Text = string.Format(CultureInfo.InvariantCulture, bestFormat, StoryBestTimes.Format(ms));
                }
            }
        }
    }

    /// <summary>Plays a chapter as its tab's Play would (a missing scenario says so); the strip shows its tab.</summary>
    public void PlayLevel(int levelID)
    {
        if (levelID < 0 || levelID >= levelTabs.Count)
        {
            return;
        }

        ShowLevel(levelID);
        levelTabs[levelID].GetComponent<UILevelInfo>()?.ButtonPlay();
    }

    /// <summary>The back key on the selection: closes the result card or the missing-scenario dialog, if one is up.</summary>
    public bool CloseDialogs()
    {
        if (resultCard != null && resultCard.IsShown)
        {
            resultCard.Close();
            return true;
        }

        if (PrerequisiteDialog != null && PrerequisiteDialog.ActiveSelf)
        {
            ClosePrerequisiteDialog();
            return true;
        }

        return false;
    }

    /// <summary>
    /// Scrolls the strip so that the tab of this level stands where the first tab stands, as the
    /// strip opens on the level after the won ones. A level not on the strip leaves it where it is.
    /// </summary>
    public void ShowLevel(int levelID)
    {
        if (levelID < 0 || levelID >= levelTabs.Count)
        {
            return;
        }

        var element = content?.GetComponent<UIElement>();
        element?.AnchoredPosition = new Vector2(-layout.tabStep * levelID, 0f);
    }

    /// <summary>The level whose tab stands where the first tab stands, as the strip is scrolled now.</summary>
    public int ShownLevel()
    {
        var x = content?.GetComponent<UIElement>()?.AnchoredPosition.X ?? 0f;
        return Math.Clamp((int)MathF.Round(-x / layout.tabStep), 0, Math.Max(0, levelTabs.Count - 1));
    }

    /// <summary>
    /// The keys' focus goes to the play control of the chapter in view (not yet drawn: the first
    /// key shows it there), so Left and Right move on from the chapter the player sees.
    /// </summary>
    public void FocusShownLevel()
    {
        if (levelTabs.Count == 0)
        {
            return;
        }

        var play = levelTabs[ShownLevel()].GetComponent<UILevelInfo>()?.playButton;
        if (play != null && play.CanClick)
        {
            Scene.Canvas.Focus(play, visible: Scene.Canvas.FocusVisible);
        }
    }

    public void ScenarioMissing(int levelID)
    {
        PrerequisiteDialog.Show();
        var levels = Levels.levels;
        if (scenarioName == null || levelID < 0 || levelID >= levels.Length)
        {
            return;
        }

        var scenario = Unlocks.RetrieveBackgroundByID(levels[levelID].scenarioRequisiteID);
        scenarioName.Text = "You need the scenario:\n" + (scenario?.Name ?? string.Empty);
    }

    /// <summary>Closes the missing-scenario dialog (its close control).</summary>
    public void ClosePrerequisiteDialog() => PrerequisiteDialog.Hide();

    private StoryLevelManager Levels => storyLevelManager ?? throw Missing(nameof(storyLevelManager));

    private UnlocksManager Unlocks => unlocksManager ?? throw Missing(nameof(unlocksManager));

    private static void Place(SceneObject tab, float x)
    {
        var element = tab.GetComponent<UIElement>() ?? tab.AddComponent<UIElement>();
        element.AnchoredPosition = new Vector2(x, 0f);
    }

    /// <summary>Gives the tab its scenario's picture, when the tab shows one.</summary>
    private void ShowScenario(UILevelInfo info, StoryLevel level)
    {
        if (info.scenarioImage == null)
        {
            return;
        }

        var texture = Unlocks.RetrieveBackgroundByID(level.scenarioRequisiteID)?.backgroundTexture;
        info.scenarioImage.Picture = texture != null ? new Picture(texture) : null;
    }

    private static InvalidOperationException Missing(string field) => new("StorySelectLevelUI." + field + " is not wired.");

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(PrerequisiteDialog);
    }
}

/// <summary>Where <see cref="StorySelectLevelUI.PopulateLevels"/> places the tabs on the strip.</summary>
public sealed class LevelStripLayout
{
    /// <summary>x of the first tab, relative to the tab's anchor on the strip.</summary>
    [JsonRequired] public float firstTabX;

    /// <summary>Distance from one tab to the next.</summary>
    [JsonRequired, Above(0)] public float tabStep;

    /// <summary>Taken off the last x to give the strip's width.</summary>
    [JsonRequired] public float stripTrim;
}
