using Spinshield.Classic;
using Spinshield.Services;

namespace Spinshield.Flow;

/// <summary>
/// Classic launching and results: the side-count screen starts a match, a lost match shows the
/// score screen, leaving it pays the coins, saves, and posts the leaderboard score and the
/// achievements; a rewarded video grants the white bonus or a continuation of the lost run.
/// </summary>
public sealed partial class MenuController
{
    /// <summary>Authored; the advert screens reach the advertising service themselves.</summary>
    public AdsManager adsManager = null!;

    // The components the classic launch calls on its screens and its match controller, found once by Wire.
    private ClassicGameInitializer match = null!;
    private ClassicTypeSelectUI typeSelect = null!;
    private MenuSlideInfo typeSelectSlide = null!;
    private ClassicScoreUI scoreUI = null!;
    private ClassicScoreScreen scoreScreen = null!;
    private MenuSlideInfo scoreSlide = null!;

    private float matchStartTime;
    private float lastMatchTime;
    private int lastMatchSides;
    private int lastMatchScore;
    private int lastMatchBonus;
    private bool whiteBonusActive;

    public float MatchStartTime => matchStartTime;

    public float LastMatchTime => lastMatchTime;

    public int LastMatchSides => lastMatchSides;

    public int LastMatchScore => lastMatchScore;

    public int LastMatchBonus => lastMatchBonus;

    public bool WhiteBonusActive => whiteBonusActive;

    /// <summary>Records every match and level this controller starts; null records nothing.</summary>
    public Replays.RunRecorder? runRecorder;

    /// <summary>Grants or withdraws the white bonus of the next match, as an advert on the side-count screen would (a replay's start).</summary>
    public void SetWhiteBonus(bool active) => whiteBonusActive = active;

    /// <summary>The side-count screen's buttons: a fresh match on that many sides.</summary>
    public void StartClassic(int sides)
    {
        scoreUI.hasAlreadyRestarted = false;
        typeSelectSlide.SlideOut();
        StartClassic(sides, 0f, 0, 0);
    }

    /// <summary>Starts a match, fresh or continuing a lost run from its time, score and bonus.</summary>
    public void StartClassic(int sides, float timeHandicap, int scoreHandicap, int bonusHandicap)
    {
        runRecorder?.BeginClassic(sides, timeHandicap, scoreHandicap, bonusHandicap, whiteBonusActive);
        menuView.Hide();
        classicGameUI.Show();
        classicGameView.Show();
        classicGameController.Show();
        matchStartTime = Time;
        lastMatchSides = sides;
        match.Initialize(sides, timeHandicap, scoreHandicap, bonusHandicap, whiteBonusActive);

        if (gameState.tutorialCompleted == 0)
        {
            // The first classic match of a player: the gestures first, with the match held still.
            classicGameController.Hide();
            if (match.shapeInputController != null)
            {
                match.shapeInputController.tutorialState = 0;
            }

            gameState.tutorialCompleted = 1;
            tutorial.Init();
        }

        menuState = StateClassicRunning;
    }

    /// <summary>The match was lost: the score screen, darkening in over the menu layer.</summary>
    public void EndClassic(int score, int bonus)
    {
        lastMatchTime = Time - matchStartTime;

        // A match left during the tutorial must not leave its hints over the score screen.
        tutorial.HideHints();
        classicGameUI.Hide();
        classicGameView.Hide();
        classicGameController.Hide();
        classicScoreUI.Show();
        menuView.Show();
        scoreScreen.SetScoreText(score, State.GameState.SaturatingSum(score, bonus));
        scoreSlide.Begin(MenuSlideInfo.DarkenInType, Time);
        lastMatchScore = score;
        lastMatchBonus = bonus;
        scoreUI.DisplayAdButton();
        menuState = StateClassicScore;

        // Last: the run's end state holds the score screen as it now shows.
        runRecorder?.EndRun(Replays.RunOutcome.Lost, score, bonus, State.GameState.SaturatingSum(score, bonus));
    }

    /// <summary>Leaves the score screen for the menu: pays, saves and posts the run.</summary>
    public void ExitClassicScoreScreen()
    {
        whiteBonusActive = false;
        ClassicAchievements();
        classicScoreUI.Hide();
        menuUI.Show();
        gameState.AddCoins((long)lastMatchScore + lastMatchBonus);

        // ReadSaveGame(false, …) is the save: it opens the saved game to write these bytes.
        playServicesManager.ReadSaveGame(false, gameState.Serialize());
        playServicesManager.LeaderboardPost(lastMatchSides, lastMatchScore);
        UpdateGameStateRepresentation();
        menuState = StateMainMenu;
    }

    /// <summary>The score screen's replay: pays the run, then a fresh match on the same sides.</summary>
    public void RestartClassicFromScoreScreen()
    {
        ExitClassicScoreScreen();
        menuUI.Hide();
        classicScoreUI.Hide();
        scoreUI.hasAlreadyRestarted = false;
        StartClassic(lastMatchSides, 0f, 0, 0);
        menuState = StateClassicRunning;
    }

    /// <summary>The continuation after a watched video: the lost run goes on; nothing is paid yet.</summary>
    public void RestartClassicAfterAd()
    {
        classicScoreUI.Hide();
        StartClassic(lastMatchSides, lastMatchTime, lastMatchScore, lastMatchBonus);
        menuState = StateClassicRunning;
    }

    /// <summary>Posts the classic achievements of the last run, in order.</summary>
    public void ClassicAchievements()
    {
        var score = lastMatchScore;
        var sides = lastMatchSides;
        if (score >= 250)
        {
            PostBySides(sides, GameServiceIds.achievement_quad_master, GameServiceIds.achievement_tris_master, GameServiceIds.achievement_twin_master);
        }

        if (score >= 100)
        {
            PostBySides(sides, GameServiceIds.achievement_quad_expert, GameServiceIds.achievement_tris_expert, GameServiceIds.achievement_twin_expert);
        }

        if (score >= 50)
        {
            PostBySides(sides, GameServiceIds.achievement_quad_rookie, GameServiceIds.achievement_tris_rookie, GameServiceIds.achievement_twin_rookie);
        }

        if (score == 0)
        {
            playServicesManager.PostAchievement(GameServiceIds.achievement_boooo, 0);
        }

        playServicesManager.PostAchievement(GameServiceIds.achievement_classic_frenzy_i, 1);
        playServicesManager.PostAchievement(GameServiceIds.achievement_classic_frenzy_ii, 1);
        playServicesManager.PostAchievement(GameServiceIds.achievement_classic_frenzy_iii, 1);
    }

    /// <summary>A rewarded video was watched to the end: the reward of the screen being shown.</summary>
    public void AdWatched()
    {
        switch (menuState)
        {
            case StateClassicScore:
                RestartClassicAfterAd();
                break;
            case StateClassicChoice:
                whiteBonusActive = true;
                typeSelect.ShowTick();
                break;
        }
    }

    private void WireClassic()
    {
        match = Carried<ClassicGameInitializer>(classicGameController, nameof(classicGameController));
        typeSelect = Carried<ClassicTypeSelectUI>(classicGameSelectTypeUI, nameof(classicGameSelectTypeUI));
        typeSelectSlide = Carried<MenuSlideInfo>(classicGameSelectTypeUI, nameof(classicGameSelectTypeUI));
        scoreUI = Carried<ClassicScoreUI>(classicScoreUI, nameof(classicScoreUI));
        scoreScreen = Carried<ClassicScoreScreen>(classicScoreUI, nameof(classicScoreUI));
        scoreSlide = Carried<MenuSlideInfo>(classicScoreUI, nameof(classicScoreUI));
    }

    private void PostBySides(int sides, string quad, string tris, string twin)
    {
        switch (sides)
        {
            case 4:
                playServicesManager.PostAchievement(quad, 0);
                break;
            case 3:
                playServicesManager.PostAchievement(tris, 0);
                break;
            case 2:
                playServicesManager.PostAchievement(twin, 0);
                break;
        }
    }
}
