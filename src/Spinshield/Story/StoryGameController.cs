using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.Presentation;
using Spinshield.Shape;
using Spinshield.Shop;
using Spinshield.State;

namespace Spinshield.Story;

/// <summary>
/// Runs one story level: the speaker's intro, outro and fail lines, the waves spawned along the
/// spawn line and paced by the level's wave delay, failure, retry, leaving, and the end of the
/// level, which marks a won level completed, saves the record and returns to the level selection.
/// </summary>
public sealed class StoryGameController : Component
{
    /// <summary>No level running.</summary>
    public const int StateIdle = 0;
    public const int StateIntro = 1;
    public const int StateWave = 2;
    public const int StateOutro = 3;
    public const int StateFailed = 4;

    /// <summary>A wave cleared; the next one comes after the level's wave delay.</summary>
    public const int StateBetweenWaves = 5;

    // ---- authored ----

    /// <summary>The story shape: carries the shape's input controller; its sides carry their colours.</summary>
    public SceneObject shape = null!;

    /// <summary>Shown while waves are in play.</summary>
    public SceneObject quitButton = null!;

    /// <summary>Shown after a failure; its controls retry or leave.</summary>
    public SceneObject menuDialog = null!;

    /// <summary>Centre of the spawn line at the top of the play area; its turn is every enemy's.</summary>
    public SceneObject spawnTop = null!;

    /// <summary>The dialogue panel; carries <see cref="LevelTalkSequenceUI"/>.</summary>
    public SceneObject levelTalkSequenceUI = null!;

    public MenuController menuController = null!;

    /// <summary>The game-services bridge, which writes the record to the cloud save.</summary>
    public ISaveGameWriter playServicesManager = null!;

    public StorySelectLevelUI storySelectLevelUI = null!;

    public GameState gameState = null!;

    /// <summary>Equips the level's scenario.</summary>
    public ShopUI shopUI = null!;

    public ShapeInputController shapeInputController = null!;

    /// <summary>Length of the spawn line, in world units.</summary>
    public float spawnTopWidth;

    /// <summary>The camera during a level: nearer than the classic one, the shape lower on the screen, the waves above it; none keeps the classic view.</summary>
    public StoryViewValues? view;

    /// <summary>The enemy templates a wave's entries name.</summary>
    public StoryEnemyTemplates enemyTemplates = null!;

    // ---- run-time ----

    /// <summary>Enemies of the current wave not yet destroyed.</summary>
    public int enemyCount;

    /// <summary>Index of the current wave; −1 before the first.</summary>
    public int currentWaveIdx;

    /// <summary>Index of the line shown; −1 before a sequence's first line.</summary>
    public int currentTextIdx;

    public StoryLevel? currentLevel;

    /// <summary>Game-clock time the last wave's final enemy was destroyed.</summary>
    public float lastWaveDestroyTime;

    /// <summary>The level's phase: 0 none, 1 intro, 2 wave, 3 outro, 4 failed, 5 between waves.</summary>
    public int state;

    /// <summary>Enemies of the current wave that shoot (squares and double shooters with weapons) not yet destroyed.</summary>
    public int shooterCount;

    /// <summary>
    /// The current wave had shooters and every one of them is gone. Once no ball is left in play
    /// either, nothing can break what remains of the wave (a defender, an enemy without weapons):
    /// it breaks by itself, so the level always moves on.
    /// </summary>
    public bool shootersGone;

    /// <summary>The chapters' best times (the local store beside the saved game).</summary>
    public StoryBestTimes bestTimes = null!;

    /// <summary>The card a won chapter ends on, over the level selection.</summary>
    public StoryResultCard resultCard = null!;

    /// <summary>Game-clock time the first wave of this run came in (the intro or a retry before it).</summary>
    public float runStartTime;

    /// <summary>Seconds from the first wave to the last enemy of the last wave; −1 until the run has won every wave.</summary>
    public float runTime = -1f;

    /// <summary>Sparks the shape sent back in this run.</summary>
    public int sparksReturned;

    /// <summary>The level's moments (catches, breaks, the wrong-side spark).</summary>
    public StoryMoments moments = null!;

    /// <summary>The level's display, brought up to date in the same frame as every change of phase.</summary>
    public StoryHud hud = null!;

    /// <summary>A spark met the wrong side: the field holds still this many more seconds (of frames) before the fail lines.</summary>
    public float failHoldLeft;

    /// <summary>True from a spark on the wrong side until its fail lines begin.</summary>
    public bool failing;

    private readonly List<SceneObject> found = new();

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(shape);
        need.Need(quitButton);
        need.Need(menuDialog);
        need.Need(spawnTop);
        need.Need(levelTalkSequenceUI);
        need.Need(menuController);
        need.Need(playServicesManager);
        need.Need(storySelectLevelUI);
        need.Need(gameState);
        need.Need(shopUI);
        need.Need(shapeInputController);
        need.Need(enemyTemplates);
        need.Need(bestTimes);
        need.Need(resultCard);
        need.Need(moments);
        need.Need(hud);
        need.Need(sounds);
    }

    public void Init(StoryLevel currentLevel)
    {
        ArgumentNullException.ThrowIfNull(currentLevel);
        CancelFailMoment();
        quitButton.Hide();
        shape.Hide();
        enemyCount = 0;
        currentWaveIdx = -1;
        currentTextIdx = -1;
        this.currentLevel = currentLevel;
        var talk = Talk;
        if (talk != null)
        {
            if (talk.talkerImage != null)
            {
                talk.talkerImage.Picture = currentLevel.speakerSprite;
            }

            if (talk.talkerNameText != null)
            {
                talk.talkerNameText.Text = currentLevel.speakerName;
            }
        }

        // The level's own view first: the shape's place on the screen follows from it.
        FitView();
        shapeInputController.Initialize(currentLevel.shapeSides);
        shopUI.EquipBackground(currentLevel.scenarioRequisiteID);
        PlayIntro();
    }

    public void PlayIntro()
    {
        if (Level.introSequence.Length > 0)
        {
            currentTextIdx = -1;
            state = StateIntro;
            levelTalkSequenceUI.Show();
            NextText();
        }
        else
        {
            state = StateWave;
            quitButton.Show();
            shape.Show();
            SpawnWave();
        }

        hud.Refresh();
    }

    public void PlayOutro()
    {
        shape.Hide();
        quitButton.Hide();
        if (Level.outroSequence.Length == 0)
        {
            EndLevel(true);
            return;
        }

        currentTextIdx = -1;
        state = StateOutro;
        levelTalkSequenceUI.Show();
        NextText();
    }

    public void PlayFailed()
    {
        shape.Hide();
        quitButton.Hide();
        if (Level.failSequence.Length == 0)
        {
            menuDialog.Show();
            hud.Refresh();
            return;
        }

        currentTextIdx = -1;
        state = StateFailed;
        levelTalkSequenceUI.Show();
        NextText();

        hud.Refresh();
    }

    public void NextText()
    {
        currentTextIdx += 1;
        var level = currentLevel;
        if (level == null)
        {
            return;
        }

        if (state == StateIntro && currentTextIdx >= level.introSequence.Length)
        {
            levelTalkSequenceUI.Hide();
            state = StateWave;
            quitButton.Show();
            shape.Show();
            SpawnWave();
        }
        else if (state == StateOutro && currentTextIdx >= level.outroSequence.Length)
        {
            levelTalkSequenceUI.Hide();
            EndLevel(true);
        }
        else if (state == StateFailed && currentTextIdx >= level.failSequence.Length)
        {
            levelTalkSequenceUI.Hide();
            menuDialog.Show();
        }
        else if (state is StateIntro or StateOutro or StateFailed)
        {
            var lines = state switch
            {
                StateIntro => level.introSequence,
                StateOutro => level.outroSequence,
                _ => level.failSequence,
            };
            var label = Talk?.talkerText;
            if (label != null)
            {
                label.Text = lines[currentTextIdx];
            }
        }

        // The display follows in this same frame: no frame shows the old bar or a stale line count.
        hud.Refresh();
    }

    /// <summary>Ends the current line sequence at once, as its last line would.</summary>
    public void SkipText()
    {
        var level = currentLevel;
        if (level == null)
        {
            return;
        }

        currentTextIdx = Math.Max(level.introSequence.Length, Math.Max(level.outroSequence.Length, level.failSequence.Length)) + 1;
        NextText();
    }

    public void SpawnWave()
    {
        ClearScene();
        currentWaveIdx += 1;
        var level = Level;
        var waves = level.waves;
        if (currentWaveIdx == 0)
        {
            // The run's clock starts with its first wave; the lines before it do not count.
            runStartTime = Time;
            runTime = waves.Length == 0 ? 0f : -1f;
            sparksReturned = 0;
        }

        Log.Write("WWAVE " + NumberText.Of(currentWaveIdx) + " " + NumberText.Of(waves.Length));
        if (currentWaveIdx >= waves.Length)
        {
            PlayOutro();
            return;
        }

        var enemies = waves[currentWaveIdx].enemies;
        var n = enemies.Length;
        enemyCount = n;
        shooterCount = 0;
        shootersGone = false;
        var top = spawnTop.Position;
        var turn = spawnTop.WorldTurn;
        for (var i = 0; i < n; i++)
        {
            var position = n == 1
                ? top
                : new Vector3(top.X - (spawnTopWidth * 0.5f) + (i * spawnTopWidth / (n - 1)), top.Y, top.Z);
            var template = enemyTemplates.For(enemies[i].template);
            if (template == null)
            {
                continue;
            }

            var enemy = Scene.Create(template, position, turn);
            enemy.Show();
            StoryEnemyTemplates.Apply(enemies[i], enemy);
            if (enemy.GetComponent<EnemyBehaviour>() is { Shoots: true })
            {
                shooterCount += 1;
            }

            var link = enemy.GetComponent<StoryEnemy>();
            if (link != null)
            {
                link.storyGameController = this;
                link.shape = shape;
                link.maxSides = level.shapeSides;
                link.Initialize();
            }
        }
    }

    /// <summary>Heard as an enemy of the level is destroyed and as a shield breaks.</summary>
    public Presentation.GameSounds sounds = null!;

    /// <summary>An enemy of the wave died.</summary>
    public void EnemyDestroyed()
    {
        sounds.EnemyDestroyed();
        enemyCount -= 1;
        if (enemyCount == 0)
        {
            lastWaveDestroyTime = Time;
            state = StateBetweenWaves;
            if (currentLevel != null && currentWaveIdx == currentLevel.waves.Length - 1 && runTime < 0f)
            {
                runTime = Time - runStartTime;
            }
        }
    }

    /// <summary>A shooter of the wave died (after its <see cref="EnemyDestroyed"/>).</summary>
    public void ShooterDestroyed()
    {
        shooterCount -= 1;
        if (shooterCount == 0)
        {
            shootersGone = true;
        }
    }

    /// <summary>A spark met a side of its colour (or white met any side) and flies back: counted once a spark.</summary>
    public void SparkReturned(Vector3 at, int color, Color tint)
    {
        sparksReturned += 1;
        moments.Catch(at, color, tint);
    }

    /// <summary>
    /// A spark met a side of another colour: its own moment before the level fails. The top bar goes
    /// at once, the struck side shows it and the field holds still for the moment's time; then the
    /// level fails as <see cref="LevelFailed"/> has it.
    /// </summary>
    public void SparkStruck(Renderer? side, Vector3 at, Color sparkTint)
    {
        if (failing || state is StateIdle or StateFailed)
        {
            return;
        }

        failing = true;
        quitButton.Hide();
        hud.Refresh();
        failHoldLeft = moments.values.failHold;
        moments.Struck(side, at, sparkTint);
        if (failHoldLeft <= 0f)
        {
            EndFailMoment();
        }
    }

    private void EndFailMoment()
    {
        failing = false;
        failHoldLeft = 0f;
        moments.Settle();
        LevelFailed();
    }

    private void CancelFailMoment()
    {
        if (failing)
        {
            failing = false;
            failHoldLeft = 0f;
            moments.Settle();
        }
    }

    /// <summary>A ball met a side of another colour.</summary>
    public void LevelFailed()
    {
        ClearScene();
        PlayFailed();
    }

    /// <summary>Every ball, then every enemy (shields too), is gone at the end of the frame; they report nothing.</summary>
    public void ClearScene()
    {
        Scene.DestroyAllWithTag(StoryBallController.BallTag);
        Scene.DestroyAllWithTag(StoryEnemy.EnemyTag);
    }

    /// <summary>Starts the waves again from the first, without the intro, on a freshly reset shape.</summary>
    public void RetryLevel()
    {
        CancelFailMoment();
        ClearScene();
        shapeInputController.Lost();
        shapeInputController.Initialize(Level.shapeSides);
        shape.Show();
        quitButton.Show();
        currentWaveIdx = -1;
        state = StateWave;
        SpawnWave();

        hud.Refresh();
    }

    /// <summary>
    /// Leaves the level from whatever phase it is in: not won, except during the victory lines,
    /// when every wave has been won already and only words are left.
    /// </summary>
    public void ExitFromAnyPoint()
    {
        var won = state == StateOutro;
        shape.Hide();
        quitButton.Hide();
        menuDialog.Hide();
        levelTalkSequenceUI.Hide();
        enemyCount = 0;
        currentWaveIdx = 0;
        currentTextIdx = 0;
        EndLevel(won);
    }

    /// <summary>Whether the level that ended last was won (read by the menu when the level comes back to it).</summary>
    public bool lastLevelSucceeded;

    public void EndLevel(bool succeded)
    {
        CancelFailMoment();
        RestoreView();
        lastLevelSucceeded = succeded;
        state = StateIdle;
        ClearScene();
        shape.Hide();
        quitButton.Hide();
        shapeInputController.Lost();

        // The speaker's last line goes with the level.
        var line = Talk?.talkerText;
        if (line != null)
        {
            line.Text = string.Empty;
        }

        var level = currentLevel;
        var won = succeded && level != null;
        var timeMs = 0L;
        var best = (Best: 0L, NewBest: false);
        if (won)
        {
            level!.levelCompleted = 1;
            var record = gameState ?? throw new InvalidOperationException("StoryGameController.gameState is not wired.");

            // ReadSaveGame with false is the save: it writes the bytes to the cloud save.
            playServicesManager.ReadSaveGame(false, record.Serialize());

            // The best time goes to the store beside the saved game, before the tabs show it.
            timeMs = (long)MathF.Round((runTime >= 0f ? runTime : Time - runStartTime) * 1000f);
            best = bestTimes.Record(level.levelID, timeMs);
            storySelectLevelUI.UpdateLevels();

            // Back on the selection, the chapter the win leads to is in view.
            storySelectLevelUI.ShowLevel(level.levelID + 1);
        }

        menuController.EndStory(level);
        if (won)
        {
            var hasNext = level!.levelID + 1 < storySelectLevelUI.levelTabs.Count;
            resultCard.Show(level, timeMs, sparksReturned, best.Best, best.NewBest, hasNext);
        }
    }

    protected override void Update()
    {
        if (failing)
        {
            // Frames, not the game clock, which the moment holds still; a pause stops this too.
            failHoldLeft -= Scene.Clock.UnscaledDeltaTime;
            if (failHoldLeft <= 1e-4f)
            {
                EndFailMoment();
            }

            return;
        }

        if (state == StateBetweenWaves && Time - lastWaveDestroyTime > Level.waveDelay)
        {
            state = StateWave;
            SpawnWave();
        }
        else if (state == StateWave && shootersGone && enemyCount > 0 && !BallsInPlay())
        {
            BreakStranded();
        }
    }

    private bool BallsInPlay()
    {
        found.Clear();
        Scene.FindAllWithTag(StoryBallController.BallTag, found);
        for (var i = 0; i < found.Count; i++)
        {
            if (!found[i].IsMarkedForDestroy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every enemy left in the wave breaks and reports, as if a ball had broken it.</summary>
    private void BreakStranded()
    {
        found.Clear();
        Scene.FindAllWithTag(StoryEnemy.EnemyTag, found);
        for (var i = 0; i < found.Count; i++)
        {
            found[i].GetComponent<EnemyBehaviour>()?.Break();
        }
    }

    /// <summary>Fits the camera to the level's view: its width always visible, its top edge where the view says.</summary>
    private void FitView()
    {
        var camera = Scene.MainCamera;
        if (camera == null || view == null)
        {
            return;
        }

        var display = Scene.DisplayResolution;
        camera.Size = MathF.Max(view.minHalfHeight, view.width * display.Y / (display.X + display.X));
        var p = camera.SceneObject.LocalPosition;
        camera.SceneObject.LocalPosition = new Vector3(p.X, view.top - camera.Size, p.Z);
    }

    /// <summary>The menu's and the classic match's view again.</summary>
    private void RestoreView()
    {
        if (view != null)
        {
            Scene.MainCamera?.SceneObject.GetComponent<CameraFixRatio>()?.FixRatio();
        }
    }

    private LevelTalkSequenceUI? Talk => levelTalkSequenceUI.GetComponent<LevelTalkSequenceUI>();

    private StoryLevel Level => currentLevel ?? throw new InvalidOperationException("No story level has been started.");
}
