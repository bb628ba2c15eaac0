using Spinshield.Classic;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Presentation;
using Spinshield.Services;
using Spinshield.Shape;
using Spinshield.Shop;
using Spinshield.State;
using Spinshield.Story;

namespace Spinshield.Flow;

/// <summary>
/// The application flow: shows the loading screen and starts the sign-in, builds the menus once the
/// record is ready, switches between the main menu and its screens, and answers the back key.
/// The one component that shows and hides screens. The classic and story launches live in the
/// other parts of this class.
/// </summary>
public sealed partial class MenuController : Component
{
    /// <summary>Screens, as kept in <see cref="MenuState"/>.</summary>
    public const int StateLoading = 0;
    public const int StateMainMenu = 1;
    public const int StateClassicChoice = 2;
    public const int StateClassicRunning = 3;
    public const int StateClassicScore = 4;
    public const int StateStorySelect = 5;
    public const int StateShop = 6;
    public const int StateStoryRunning = 7;

    public float slideDuration;
    public float buttonWidth;
    public Label? coinText;
    public GameState? gameState;
    public SceneObject? menuView;
    public SceneObject? menuUI;
    public SceneObject? storyGameView;
    public SceneObject? storySelectLevelUI;
    public SceneObject? classicGameSelectTypeUI;
    public SceneObject? classicGameUI;
    public SceneObject? classicScoreUI;
    public SceneObject? classicGameView;
    public SceneObject? puzzleGameView;
    public SceneObject? loadingUI;
    public SceneObject? shopUI;
    public SceneObject? classicGameController;
    public SceneObject? puzzleGameController;
    public PlayServicesManager? playServicesManager;
    public StoryLevelManager? storyLevelManager;
    public StoryGameController? storyGameController;
    public Tutorial? tutorial;
    public SceneObject? storyLocked;
    public SoundUI? soundUI;

    /// <summary>The notice of a failed save; it asks before a quit would lose progress.</summary>
    public SaveNotice? saveNotice;

    private int menuState;

    /// <summary>The current screen (0 loading … 7 story level running).</summary>
    public int MenuState => menuState;

    public void GameStateRetrieve()
    {
        Loading.SetDefault();
        Services.Initialize();
    }

    /// <summary>The record has been decoded or reset: build the menus and show the main menu.</summary>
    public void GameStateConnected()
    {
        gameState = Services.gameState;
        var record = Record;
        record.UpdateUnlocksView();
        UpdateGameStateRepresentation();
        shopUI?.GetComponent<ShopUI>()?.PopulateShop();
        storySelectLevelUI?.GetComponent<StorySelectLevelUI>()?.PopulateLevels();
        soundUI?.UpdateStatus(record.soundEnabled);
        loadingUI?.Hide();
        menuUI?.Show();
        menuState = StateMainMenu;
    }

    /// <summary>The start-up (or a later open) failed: count it and show the message on the loading screen.</summary>
    public void GameStateError(string errorMessage)
    {
        Services.PostEvent(GameServiceIds.event_savefile_error, 1);
        Loading.SetError(errorMessage);
    }

    /// <summary>The main menu's view of the record: coins, the story lock and the nuke charge.</summary>
    public void UpdateGameStateRepresentation()
    {
        var record = Record;
        if (coinText != null)
        {
            coinText.Text = State.SaveText.Format(record.coins);
        }

        storyLocked?.SetActive(record.tutorialCompleted == 0);
        var initializer = classicGameController?.GetComponent<ClassicGameInitializer>();
        if (initializer != null)
        {
            initializer.maxCharge = record.MaxNukeCharge();
        }
    }

    /// <summary>The back key: steps back through the screens, ends a running match, or quits.</summary>
    public void GoBack()
    {
        // The question before quitting takes the back key first: back means stay.
        if (saveNotice != null && saveNotice.CloseQuitDialog())
        {
            return;
        }

        switch (menuState)
        {
            case StateLoading:
            case StateMainMenu:
                Quit();
                break;
            case StateClassicChoice:
                ExitClassicTypeChoiceMenu();
                break;
            case StateClassicRunning:
                classicGameController?.GetComponent<ClassicGameInitializer>()?.Lost();
                break;
            case StateClassicScore:
                ExitClassicScoreScreen();
                break;
            case StateStorySelect:
                ExitStorySelect();
                break;
            case StateShop:
                ExitShop();
                break;
            case StateStoryRunning:
                storyGameController?.ExitFromAnyPoint();
                break;
        }
    }

    /// <summary>Ends the game, unless progress would be lost: then the save notice asks (or waits for a save on its way).</summary>
    public void Quit()
    {
        if (saveNotice != null && saveNotice.HoldQuit())
        {
            return;
        }

        Scene.Quit();
    }

    public void OpenClassicTypeChoiceMenu()
    {
        Log.Write("Open choice");
        classicGameSelectTypeUI?.Show();
        var select = classicGameSelectTypeUI?.GetComponent<ClassicTypeSelectUI>();
        if (select != null)
        {
            select.hasAlreadyPlayed = false;
            select.DisplayAdButton();
        }

        menuUI?.Hide();
        menuState = StateClassicChoice;
    }

    public void ExitClassicTypeChoiceMenu()
    {
        menuUI?.Show();
        classicGameSelectTypeUI?.Hide();
        menuState = StateMainMenu;
    }

    public void OpenShop()
    {
        menuUI?.Hide();
        shopUI?.Show();
        shopUI?.GetComponent<ShopUI>()?.UpdateCoins();
        menuState = StateShop;
    }

    public void ExitShop()
    {
        menuUI?.Show();
        UpdateGameStateRepresentation();
        shopUI?.Hide();
        menuState = StateMainMenu;
    }

    public void StorySelectLevel()
    {
        menuUI?.Hide();
        storySelectLevelUI?.Show();
        storySelectLevelUI?.GetComponent<StorySelectLevelUI>()?.UpdateLevels();
        menuState = StateStorySelect;
    }

    public void ExitStorySelect()
    {
        storySelectLevelUI?.Hide();
        menuUI?.Show();
        UpdateGameStateRepresentation();
        menuState = StateMainMenu;
    }

    protected override void Start() => GameStateRetrieve();

    protected override void Update()
    {
        if (Input.BackPressed)
        {
            GoBack();
        }
    }

    private LoadingScreen Loading => loadingUI?.GetComponent<LoadingScreen>() ?? throw new InvalidOperationException("MenuController.loadingUI has no LoadingScreen.");

    private PlayServicesManager Services => playServicesManager ?? throw new InvalidOperationException("MenuController.playServicesManager is not wired.");

    private GameState Record => gameState ?? throw new InvalidOperationException("MenuController.gameState is not set.");
}
