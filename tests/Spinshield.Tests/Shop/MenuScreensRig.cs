using System.Numerics;
using System.Text;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.SceneSetup;
using Spinshield.Shop;
using Spinshield.State;
using Spinshield.Story;
using Spinshield.Tests.Flow;
using Spinshield.Tests.Harness;
using Spinshield.Tests.State;

namespace Spinshield.Tests.Shop;

/// <summary>
/// A real scene with the shop and the level selection built by their builders from the shipped
/// content, over a player record with its two managers, a backdrop, and a writer that records saves.
/// The menu's two calls are recorded instead of made.
/// </summary>
internal sealed class MenuScreensRig
{
    public MenuScreensRig(Background[]? backgrounds = null, StoryLevel[]? levels = null, int coins = 0, int screenWidth = 1080, int screenHeight = 1920)
    {
        var content = TestContent.Shipped;
        Scene = new Engine.Scene(7, new EngineLog(echo: false));
        Scene.Input.ScreenWidth = screenWidth;
        Scene.Input.ScreenHeight = screenHeight;

        Backdrop = Scene.CreateObject("Backdrop").AddComponent(new QuadRenderer { Material = new Material(Color.White) });
        Unlocks = new UnlocksManager { backgrounds = backgrounds ?? content.CreateBackgrounds(), backgroundObject = Backdrop.SceneObject };
        Levels = new StoryLevelManager { levels = levels ?? content.CreateStoryLevels() };
        Writer = new RecordingWriter();
        State = new GameState { unlocksManager = Unlocks, storyLevelManager = Levels, playServicesManager = Writer };
        content.ConfigureGameState(State);
        State.Reset();
        State.coins = coins;

        var ui = new UiKit(Scene, content.Palette);
        Shop = ShopScreenBuilder.Build(ui, content.ShopScreen, State, Unlocks, Writer);
        MenuCoins = new Label { Text = "-" };
        Shop.shopUI.menuController = StandInMenu.Wire(Scene, State, coinText: MenuCoins);
        Select = LevelSelectScreenBuilder.Build(ui, content.LevelSelect, Levels, Unlocks);
        Select.storySelectLevelUI.menuController = StartedLevels.Add;
    }

    public Engine.Scene Scene { get; }

    public QuadRenderer Backdrop { get; }

    public UnlocksManager Unlocks { get; }

    public StoryLevelManager Levels { get; }

    public GameState State { get; }

    public RecordingWriter Writer { get; }

    public ShopScreen Shop { get; }

    public LevelSelectScreen Select { get; }

    /// <summary>The main menu's coin count, as the menu controller refreshes it ("-" until it does).</summary>
    public Label MenuCoins { get; }

    public List<int> StartedLevels { get; } = new();

    public static Background[] MakeBackgrounds(params int[] states)
    {
        var result = new Background[states.Length];
        for (var i = 0; i < states.Length; i++)
        {
            result[i] = new Background { itemID = i, state = states[i], cost = 100 * (i + 1), Name = "Scene " + i, Description = "About " + i, backgroundTexture = new Texture(4, 4, "bg" + i) };
        }

        return result;
    }

    public static StoryLevel[] MakeLevels(int[] completed, int[] scenarios)
    {
        var result = new StoryLevel[completed.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = new StoryLevel { levelID = i, levelCompleted = completed[i], scenarioRequisiteID = scenarios[i], chapterName = "Chapter " + (i + 1), chapterTitle = "Title " + i, chapterDescription = "Text " + i };
        }

        return result;
    }

    /// <summary>What the connected menu does: build both screens; then one frame, so the new parts start.</summary>
    public MenuScreensRig Populate()
    {
        Shop.shopUI.PopulateShop();
        Select.storySelectLevelUI.PopulateLevels();
        Scene.Step(1f / 60f);
        return this;
    }

    public MenuScreensRig OpenShop()
    {
        Shop.screen.Show();
        Shop.shopUI.UpdateCoins();
        Scene.Step(1f / 60f);
        return this;
    }

    public MenuScreensRig OpenLevels()
    {
        Select.screen.Show();
        Select.storySelectLevelUI.UpdateLevels();
        Scene.Step(1f / 60f);
        return this;
    }

    public Spinshield.Shop.ShopItemBackground Tab(int index) => Shop.shopUI.BackgroundTabs[index].GetComponent<Spinshield.Shop.ShopItemBackground>()!;

    public Spinshield.Shop.ShopNukeUpgrade Nuke => Shop.shopUI.nukeTab!.GetComponent<Spinshield.Shop.ShopNukeUpgrade>()!;

    public UILevelInfo LevelTab(int index) => Select.storySelectLevelUI.levelTabs[index].GetComponent<UILevelInfo>()!;

    /// <summary>Which of buy, equip and in-use a tab shows: "buy", "equip", "inUse" or "" (several are joined by "+").</summary>
    public static string Shown(Spinshield.Shop.ShopItemBackground tab)
    {
        var shown = new List<string>();
        if (tab.buy!.ActiveSelf)
        {
            shown.Add("buy");
        }

        if (tab.equip!.ActiveSelf)
        {
            shown.Add("equip");
        }

        if (tab.inUse!.ActiveSelf)
        {
            shown.Add("inUse");
        }

        return string.Join('+', shown);
    }

    /// <summary>A press and release on the middle of an object as the player would make them, then one frame.</summary>
    public void Tap(SceneObject target)
    {
        var at = Scene.Canvas.GetScreenRect(target).Center;
        Scene.Input.Queue(Engine.InputEventKind.PointerDown, at.X, at.Y);
        Scene.Input.Queue(Engine.InputEventKind.PointerUp, at.X, at.Y);
        Scene.Step(1f / 60f);
    }

    public string LastSave => Encoding.UTF8.GetString(Writer.Saves[^1]);

    public string Record => Encoding.UTF8.GetString(State.Serialize());

    public static Vector2 Position(SceneObject o) => o.GetComponent<UIElement>()!.AnchoredPosition;
}
