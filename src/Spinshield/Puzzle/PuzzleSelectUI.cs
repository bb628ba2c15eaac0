using System.Globalization;
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Story;

namespace Spinshield.Puzzle;

/// <summary>
/// The board selection: one card per authored board on a horizontal strip, in order, then a
/// trailing card, as the story's level selection lays its chapters out. A card shows the board's
/// number, name, goal and best result; a board opens once the one before it is cleared.
/// </summary>
public sealed class PuzzleSelectUI : Component
{
    /// <summary>The strip: the scrolled content of a horizontal scroll view.</summary>
    public SceneObject content = null!;
    public Template? tabTemplate;
    public Template? moreTabTemplate;
    public PuzzleContent.BoardPlan[] boards = Array.Empty<PuzzleContent.BoardPlan>();
    public PuzzleContent.CampaignTexts? texts;
    public PuzzleProgress progress = null!;

    /// <summary>Starts a board by its index; passed on to every card.</summary>
    public Action<int>? play;

    public LevelStripLayout layout = new();
    public List<PuzzleBoardTab> tabs = new();

    private bool populated;

    /// <summary>Builds the strip once, then brings every card up to date and scrolls to the first board not cleared.</summary>
    public void Open()
    {
        if (!populated)
        {
            Populate();
        }

        UpdateBoards();
        var shown = Math.Min(progress.ClearedInARow(), boards.Length - 1);
        ShowBoard(shown);

        // The keys' focus starts on the Play of the board in view: the first Enter plays it.
        if (shown < tabs.Count && tabs[shown].playButton is { } play)
        {
            Scene.Canvas.Focus(play, visible: Scene.Canvas.FocusVisible, enterPresses: true);
        }
    }

    public void UpdateBoards()
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            tabs[i].SetState(progress.IsOpen(i), progress.Best(boards[i].id), Texts);
        }
    }

    /// <summary>Scrolls the strip so that this board's card stands where the first card stands.</summary>
    public void ShowBoard(int index)
    {
        if (index < 0 || index >= tabs.Count)
        {
            return;
        }

        var element = content.GetComponent<UIElement>();
        element?.AnchoredPosition = new Vector2(-layout.tabStep * index, 0f);
    }

    private void Populate()
    {
        populated = true;
        var strip = content;
        var template = tabTemplate ?? throw new InvalidOperationException("PuzzleSelectUI.tabTemplate is not wired.");
        var t = Texts;
        var x = layout.firstTabX;
        for (var i = 0; i < boards.Length; i++)
        {
            var o = Scene.Create(template, strip);
            Place(o, x);
            var tab = o.GetComponent<PuzzleBoardTab>() ?? throw new InvalidOperationException("The board card template carries no PuzzleBoardTab.");
            tab.index = i;
            tab.play = play;
            tab.Init(boards[i], string.Format(CultureInfo.InvariantCulture, t.boardNumber, i + 1), PuzzleWords.Goal(boards[i], t));
            tabs.Add(tab);
            x += layout.tabStep;
        }

        if (moreTabTemplate != null)
        {
            Place(Scene.Create(moreTabTemplate, strip), x);
        }

        x += layout.tabStep;
        var element = strip.GetComponent<UIElement>();
        element?.Size = new Vector2(x - layout.stripTrim, 0f);
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(content);
        need.Need(progress);
    }

    private PuzzleContent.CampaignTexts Texts => texts ?? throw new InvalidOperationException("PuzzleSelectUI.texts is not wired.");

    private static void Place(SceneObject tab, float x)
    {
        var element = tab.GetComponent<UIElement>() ?? tab.AddComponent<UIElement>();
        element.AnchoredPosition = new Vector2(x, 0f);
    }
}

/// <summary>One board's card: locked, or open with its number, name, goal, lesson, best result and Play.</summary>
public sealed class PuzzleBoardTab : Component
{
    public SceneObject boardLocked = null!;
    public SceneObject boardUnlocked = null!;
    public Label? numberText, nameText, goalText, lessonText, bestText;

    /// <summary>The three stars of the best result.</summary>
    public Image[] stars = Array.Empty<Image>();
    public Color starLit = Color.White, starDim = Color.White;

    /// <summary>The card's Play control.</summary>
    public Button? playButton;

    /// <summary>The little board on the card, and the looks it takes its colours from (by colour index, and of an effect cell).</summary>
    public Image[] preview = Array.Empty<Image>();
    public Color[] cellColors = Array.Empty<Color>();
    public Color effectColor = Color.White;

    public int index;
    public bool open;
    public Action<int>? play;

    public void Init(PuzzleContent.BoardPlan plan, string number, string goal)
    {
        ArgumentNullException.ThrowIfNull(plan);
        Set(numberText, number);
        Set(nameText, plan.name);
        Set(goalText, goal);
        Set(lessonText, plan.lesson);
        Colour(plan);
    }

    /// <summary>
    /// The little board in the board's own colours: cells of the colours it deals (white to
    /// <c>colors</c>), as often effect cells as it has them, in an order drawn from its seed.
    /// </summary>
    private void Colour(PuzzleContent.BoardPlan plan)
    {
        var draw = new SeededRandom(plan.seed);
        for (var i = 0; i < preview.Length; i++)
        {
            var color = draw.Range(0, plan.colors + 1);
            var effect = draw.Value() < plan.effectProbability;
            var look = effect ? effectColor : color < cellColors.Length ? cellColors[color] : Color.White;
            preview[i].Color = look.WithAlpha(0.85f);
        }
    }

    public void SetState(bool open, Platform.GameServices.PuzzleBoardProgress? best, PuzzleContent.CampaignTexts texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        this.open = open;
        boardLocked.SetActive(!open);
        boardUnlocked.SetActive(open);
        Set(bestText, best is { } b ? string.Format(CultureInfo.InvariantCulture, texts.bestFormat, PuzzleWords.Precise(b.BestTimeMs)) : texts.notCleared);
        var n = best?.Stars ?? 0;
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i].Color = i < n ? starLit : starDim;
        }
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(boardLocked);
        need.Need(boardUnlocked);
    }

    /// <summary>The card's Play: only an open board starts.</summary>
    public void ButtonPlay()
    {
        if (open)
        {
            play?.Invoke(index);
        }
    }

    private static void Set(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
