using Spinshield.Classic;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Presentation;
using Spinshield.SceneSetup;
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
    /// <summary>Screens, as kept in <see cref="MenuState"/> (the values of the game's design).</summary>
    public const int StateLoading = 0;
    public const int StateMainMenu = 1;
    public const int StateClassicChoice = 2;
    public const int StateClassicRunning = 3;
    public const int StateClassicScore = 4;
    public const int StateStorySelect = 5;
    public const int StateShop = 6;
    public const int StateStoryRunning = 7;

    /// <summary>The play of a mode that has no screen of the menu's own (see <see cref="StartPlay"/>).</summary>
    public const int StatePlayRunning = 8;

    public float slideDuration;
    public float buttonWidth;

    // The references below are set by Wire, in one piece, before the controller starts.
    public Label coinText = null!;
    public GameState gameState = null!;
    public SceneObject menuView = null!;
    public SceneObject menuUI = null!;
    public SceneObject storyGameView = null!;
    public SceneObject storySelectLevelUI = null!;
    public SceneObject classicGameSelectTypeUI = null!;
    public SceneObject classicGameUI = null!;
    public SceneObject classicScoreUI = null!;
    public SceneObject classicGameView = null!;
    public SceneObject puzzleGameView = null!;
    public SceneObject loadingUI = null!;
    public SceneObject shopUI = null!;
    public SceneObject classicGameController = null!;
    public SceneObject puzzleGameController = null!;
    public PlayServicesManager playServicesManager = null!;
    public StoryLevelManager storyLevelManager = null!;
    public StoryGameController storyGameController = null!;
    public Tutorial tutorial = null!;
    public SceneObject storyLocked = null!;
    public SoundUI soundUI = null!;

    /// <summary>The notice of a failed save; it asks before a quit would lose progress.</summary>
    public SaveNotice saveNotice = null!;

    /// <summary>The modes' playfields: the back key leaves the running one.</summary>
    public PlayfieldSet playfields = null!;

    private int menuState;
    private SceneObject? playView;
    private bool wired;

    // The components the controller calls on its screens, found once when it is wired.
    private LoadingScreen loading = null!;
    private ShopUI shop = null!;
    private StorySelectLevelUI levelSelect = null!;

    /// <summary>The current screen (0 loading … 7 story level running, 8 and 9 the puzzle's selection and board).</summary>
    public int MenuState => menuState;

    /// <summary>A classic match runs (its tutorial included): what the classic playfield answers.</summary>
    public bool ClassicRunning => menuState == StateClassicRunning;

    /// <summary>A story level runs: what the story playfield answers.</summary>
    public bool StoryRunning => menuState == StateStoryRunning;

    /// <summary>The play started by <see cref="StartPlay"/> runs.</summary>
    public bool PlayRunning => menuState == StatePlayRunning;

    /// <summary>
    /// Sets every reference at once and finds the components the controller calls on them; a screen
    /// without its component stops the start-up with the name of the reference.
    /// </summary>
    /// <exception cref="InvalidOperationException">A referenced object does not carry the component the controller calls on it.</exception>
    public void Wire(MenuReferences references)
    {
        ArgumentNullException.ThrowIfNull(references);
        coinText = references.coinText;
        gameState = references.gameState;
        menuView = references.menuView;
        menuUI = references.menuUI;
        storyGameView = references.storyGameView;
        storySelectLevelUI = references.storySelectLevelUI;
        classicGameSelectTypeUI = references.classicGameSelectTypeUI;
        classicGameUI = references.classicGameUI;
        classicScoreUI = references.classicScoreUI;
        classicGameView = references.classicGameView;
        puzzleGameView = references.puzzleGameView;
        loadingUI = references.loadingUI;
        shopUI = references.shopUI;
        classicGameController = references.classicGameController;
        puzzleGameController = references.puzzleGameController;
        playServicesManager = references.playServicesManager;
        adsManager = references.adsManager;
        storyLevelManager = references.storyLevelManager;
        storyGameController = references.storyGameController;
        tutorial = references.tutorial;
        storyLocked = references.storyLocked;
        soundUI = references.soundUI;
        saveNotice = references.saveNotice;
        playfields = references.playfields;

        loading = Carried<LoadingScreen>(loadingUI, nameof(loadingUI));
        shop = Carried<ShopUI>(shopUI, nameof(shopUI));
        levelSelect = Carried<StorySelectLevelUI>(storySelectLevelUI, nameof(storySelectLevelUI));
        WireClassic();
        wired = true;
    }

    public void GameStateRetrieve()
    {
        loading.SetDefault();
        playServicesManager.Initialize();
    }

    /// <summary>The record has been decoded or reset: build the menus and show the main menu.</summary>
    public void GameStateConnected()
    {
        gameState = playServicesManager.gameState ?? throw new InvalidOperationException("PlayServicesManager.gameState is not wired.");
        gameState.UpdateUnlocksView();
        UpdateGameStateRepresentation();
        shop.PopulateShop();
        levelSelect.PopulateLevels();
        soundUI.UpdateStatus(gameState.soundEnabled);
        loadingUI.Hide();
        menuUI.Show();
        menuState = StateMainMenu;
    }

    /// <summary>A record taken while the game runs: the views that show it follow (the shop and level lists are filled at start-up).</summary>
    public void GameStateTaken()
    {
        gameState.UpdateUnlocksView();
        UpdateGameStateRepresentation();
        soundUI.UpdateStatus(gameState.soundEnabled);
    }

    /// <summary>The start-up (or a later open) failed: count it and show the message on the loading screen.</summary>
    public void GameStateError(string errorMessage)
    {
        playServicesManager.PostEvent(GameServiceIds.event_savefile_error, 1);
        loading.SetError(errorMessage);
    }

    /// <summary>The main menu's view of the record: coins, the story lock and the nuke charge.</summary>
    public void UpdateGameStateRepresentation()
    {
        coinText.Text = State.SaveText.Format(gameState.coins);
        storyLocked.SetActive(gameState.tutorialCompleted == 0);
        match.maxCharge = gameState.MaxNukeCharge();
    }

    /// <summary>The back key: steps back through the screens, ends a running match, or quits.</summary>
    public void GoBack()
    {
        // The question before quitting takes the back key first: back means stay.
        if (saveNotice.CloseQuitDialog())
        {
            return;
        }

        // A running match, level or board answers for itself.
        if (playfields.Running is { } running)
        {
            running.Leave();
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
            case StateClassicScore:
                ExitClassicScoreScreen();
                break;
            case StateStorySelect:
                if (!levelSelect.CloseDialogs())
                {
                    ExitStorySelect();
                }

                break;
            case StateShop:
                ExitShop();
                break;
            case StatePuzzleSelect:
                ExitPuzzleSelect();
                break;
        }
    }

    /// <summary>
    /// Starts the play of a mode that has no screen of the menu's own: the menu layer steps aside and
    /// the mode's view shows; the mode's playfield answers for it from then on (pause, back key).
    /// </summary>
    public void StartPlay(SceneObject view)
    {
        ArgumentNullException.ThrowIfNull(view);
        menuView.Hide();
        playView = view;
        view.Show();
        menuState = StatePlayRunning;
    }

    /// <summary>The play started by <see cref="StartPlay"/> was left: its view goes and the main menu is back.</summary>
    public void EndPlay()
    {
        playView?.Hide();
        playView = null;
        menuView.Show();
        menuUI.Show();
        UpdateGameStateRepresentation();
        menuState = StateMainMenu;
    }

    /// <summary>Ends the game, unless progress would be lost: then the save notice asks (or waits for a save on its way).</summary>
    public void Quit()
    {
        if (saveNotice.HoldQuit())
        {
            return;
        }

        Scene.Quit();
    }

    public void OpenClassicTypeChoiceMenu()
    {
        Log.Detail("Open choice");
        classicGameSelectTypeUI.Show();
        typeSelect.hasAlreadyPlayed = false;
        typeSelect.DisplayAdButton();
        menuUI.Hide();
        menuState = StateClassicChoice;
    }

    public void ExitClassicTypeChoiceMenu()
    {
        menuUI.Show();
        classicGameSelectTypeUI.Hide();
        menuState = StateMainMenu;
    }

    public void OpenShop()
    {
        menuUI.Hide();
        shopUI.Show();
        shop.UpdateCoins();
        menuState = StateShop;
    }

    public void ExitShop()
    {
        menuUI.Show();
        UpdateGameStateRepresentation();
        shopUI.Hide();
        menuState = StateMainMenu;
    }

    public void StorySelectLevel()
    {
        menuUI.Hide();
        storySelectLevelUI.Show();
        levelSelect.UpdateLevels();
        levelSelect.FocusShownLevel();
        menuState = StateStorySelect;
    }

    public void ExitStorySelect()
    {
        storySelectLevelUI.Hide();
        menuUI.Show();
        UpdateGameStateRepresentation();
        menuState = StateMainMenu;
    }

    protected override void Start()
    {
        if (!wired)
        {
            throw new InvalidOperationException("MenuController started without its references: the scene wires it with Wire before it starts.");
        }

        GameStateRetrieve();
    }

    protected override void Update()
    {
        if (Input.BackPressed)
        {
            GoBack();
        }
    }

    /// <summary>The component the controller calls on a referenced screen; its absence names the reference.</summary>
    private static T Carried<T>(SceneObject screen, string reference)
        where T : Component =>
        screen.GetComponent<T>() ?? throw new InvalidOperationException($"MenuController.{reference} ({screen.Name}) carries no {typeof(T).Name}.");
}
