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
    public AdsManager? adsManager;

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

    /// <summary>The side-count screen's buttons: a fresh match on that many sides.</summary>
    public void StartClassic(int sides)
    {
        var scoreUI = ScoreUI;
        if (scoreUI != null)
        {
            scoreUI.hasAlreadyRestarted = false;
        }

        classicGameSelectTypeUI?.GetComponent<MenuSlideInfo>()?.SlideOut();
        StartClassic(sides, 0f, 0, 0);
    }

    /// <summary>Starts a match, fresh or continuing a lost run from its time, score and bonus.</summary>
    public void StartClassic(int sides, float timeHandicap, int scoreHandicap, int bonusHandicap)
    {
        menuView?.Hide();
        classicGameUI?.Show();
        classicGameView?.Show();
        classicGameController?.Show();
        matchStartTime = Time;
        lastMatchSides = sides;
        var match = Match;
        match?.Initialize(sides, timeHandicap, scoreHandicap, bonusHandicap, whiteBonusActive);

        var record = Record;
        if (record.tutorialCompleted == 0)
        {
            // The first classic match of a player: the gestures first, with the match held still.
            classicGameController?.Hide();
            if (match?.shapeInputController != null)
            {
                match.shapeInputController.tutorialState = 0;
            }

            record.tutorialCompleted = 1;
            tutorial?.Init();
        }

        menuState = StateClassicRunning;
    }

    /// <summary>The match was lost: the score screen, darkening in over the menu layer.</summary>
    public void EndClassic(int score, int bonus)
    {
        lastMatchTime = Time - matchStartTime;
        classicGameUI?.Hide();
        classicGameView?.Hide();
        classicGameController?.Hide();
        classicScoreUI?.Show();
        menuView?.Show();
        classicScoreUI?.GetComponent<ClassicScoreScreen>()?.setScoreText(score, State.GameState.SaturatingSum(score, bonus));
        classicScoreUI?.GetComponent<MenuSlideInfo>()?.Begin(MenuSlideInfo.DarkenInType, Time);
        lastMatchScore = score;
        lastMatchBonus = bonus;
        ScoreUI?.DisplayAdButton();
        menuState = StateClassicScore;
    }

    /// <summary>Leaves the score screen for the menu: pays, saves and posts the run.</summary>
    public void ExitClassicScoreScreen()
    {
        whiteBonusActive = false;
        ClassicAchievements();
        classicScoreUI?.Hide();
        menuUI?.Show();
        var record = Record;
        record.AddCoins((long)lastMatchScore + lastMatchBonus);
        Services.ReadSaveGame(false, record.Serialize());
        Services.LeaderboardPost(lastMatchSides, lastMatchScore);
        UpdateGameStateRepresentation();
        menuState = StateMainMenu;
    }

    /// <summary>The score screen's replay: pays the run, then a fresh match on the same sides.</summary>
    public void RestartClassicFromScoreScreen()
    {
        ExitClassicScoreScreen();
        menuUI?.Hide();
        classicScoreUI?.Hide();
        var scoreUI = ScoreUI;
        if (scoreUI != null)
        {
            scoreUI.hasAlreadyRestarted = false;
        }

        StartClassic(lastMatchSides, 0f, 0, 0);
        menuState = StateClassicRunning;
    }

    /// <summary>The continuation after a watched video: the lost run goes on; nothing is paid yet.</summary>
    public void RestartClassicAfterAd()
    {
        classicScoreUI?.Hide();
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
            Services.PostAchievement(GameServiceIds.achievement_boooo, 0);
        }

        Services.PostAchievement(GameServiceIds.achievement_classic_frenzy_i, 1);
        Services.PostAchievement(GameServiceIds.achievement_classic_frenzy_ii, 1);
        Services.PostAchievement(GameServiceIds.achievement_classic_frenzy_iii, 1);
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
                classicGameSelectTypeUI?.GetComponent<ClassicTypeSelectUI>()?.ShowTick();
                break;
        }
    }

    private ClassicGameInitializer? Match => classicGameController?.GetComponent<ClassicGameInitializer>();

    private ClassicScoreUI? ScoreUI => classicScoreUI?.GetComponent<ClassicScoreUI>();

    private void PostBySides(int sides, string quad, string tris, string twin)
    {
        switch (sides)
        {
            case 4:
                Services.PostAchievement(quad, 0);
                break;
            case 3:
                Services.PostAchievement(tris, 0);
                break;
            case 2:
                Services.PostAchievement(twin, 0);
                break;
        }
    }
}
