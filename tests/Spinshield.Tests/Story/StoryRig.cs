using System.Numerics;
using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.Story;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Story;

/// <summary>
/// The whole game on the main menu (see <see cref="GameHarness"/>) for a returning player who has
/// won no level yet, the bridge's calls recorded, with what story tests reach for: the story
/// playfield, its controller, the levels of the record, and ways to start a level through the
/// level selection, to write a level of one's own, and to send a ball at an enemy.
/// </summary>
internal sealed class StoryRig : IDisposable
{
    /// <summary>Owns the free background only, has won nothing, has done the tutorial.</summary>
    public static readonly string ReturningPlayer = PlayerSave.Text(0, "0.2|1.0|2.0|3.0|4.0|5.0|6.0", "0.0.0.0.0.0.0.0.0");

    public StoryRig(int seed = 1)
        : this(new GameHarnessOptions { Seed = seed, RecordServices = true, SaveText = ReturningPlayer })
    {
    }

    public StoryRig(GameHarnessOptions options)
    {
        Harness = new GameHarness(options);

        // The start-up's own save lands first.
        SettleSaves();
    }

    public GameHarness Harness { get; }

    public Engine.Scene Scene => Harness.Scene;

    public MenuController Menu => Harness.Menu;

    public StoryPlayfield Field => Harness.Game.Playfield<StoryPlayfield>();

    public StoryGameController Controller => Field.storyGameController;

    public StoryLevel[] Levels => Harness.Game.Core.storyLevelManager.levels;

    /// <summary>The enemies and shields in play, left to right.</summary>
    public List<SceneObject> Enemies
    {
        get
        {
            var found = new List<SceneObject>();
            Scene.FindAllWithTag(StoryEnemy.EnemyTag, found);
            return found.Where(o => !o.IsMarkedForDestroy).OrderBy(o => o.Position.X).ToList();
        }
    }

    public List<StoryBallController> Balls
    {
        get
        {
            var found = new List<SceneObject>();
            Scene.FindAllWithTag(StoryBallController.BallTag, found);
            return found.Where(o => !o.IsMarkedForDestroy).Select(o => o.GetComponent<StoryBallController>()!).ToList();
        }
    }

    public void Step(int frames = 1) => Harness.Step(frames);

    public bool StepUntil(Func<bool> done, int maxFrames = 1200) => Harness.RunUntil(done, maxFrames);

    /// <summary>Owns every background, so every unlocked level is playable.</summary>
    public StoryRig OwnAllScenarios()
    {
        foreach (var b in Harness.Unlocks.backgrounds)
        {
            if (b.state == 0)
            {
                b.state = 1;
            }
        }

        return this;
    }

    /// <summary>Opens the level selection and presses the level's play control as a player would.</summary>
    public void Play(int levelID)
    {
        if (Menu.MenuState != MenuController.StateStorySelect)
        {
            Harness.Click("Story");
        }

        Assert.Equal(MenuController.StateStorySelect, Menu.MenuState);
        var tab = Harness.LevelSelect.levelTabs[levelID].GetComponent<UILevelInfo>()!;
        Assert.Equal(2, tab.state);
        tab.ButtonPlay();
        Assert.True(Menu.MenuState == MenuController.StateStoryRunning || Controller.state == StoryGameController.StateIdle);
    }

    /// <summary>Frames for a save to reach the store: the open completes in one frame, the commit in the next.</summary>
    public void SettleSaves() => Step(3);

    /// <summary>Replaces level <paramref name="levelID"/>'s lines and waves (the record's copy; the content stays as shipped).</summary>
    public StoryLevel Write(int levelID, string[]? intro = null, string[]? outro = null, string[]? fail = null, float? waveDelay = null, params LevelWave[] waves)
    {
        var level = Levels[levelID];
        level.introSequence = intro ?? [];
        level.outroSequence = outro ?? [];
        level.failSequence = fail ?? [];
        level.waves = waves;
        if (waveDelay is { } d)
        {
            level.waveDelay = d;
        }

        return level;
    }

    public static LevelWave Wave(params WaveEnemy[] enemies) => new() { enemies = enemies };

    public static WaveEnemy Square(int color = 1, bool clever = false, bool weapons = true, bool white = false, float? shootTime = null, float? targetDistance = null) =>
        new() { template = WaveEnemy.Square, color = color, clever = clever, weaponsEnabled = weapons, shootWhite = white, shootTime = shootTime, targetDistance = targetDistance };

    public static WaveEnemy Double(int color = 1, bool weapons = true, float? shootTime = null, float? targetDistance = null) =>
        new() { template = WaveEnemy.DoubleShooter, color = color, weaponsEnabled = weapons, shootTime = shootTime, targetDistance = targetDistance };

    public static WaveEnemy Defender(int color = 1, int shield = 1, bool clever = false, float? shieldSpawnTime = null, float? targetDistance = null) =>
        new() { template = WaveEnemy.Defender, color = color, shieldColor = shield, clever = clever, shieldSpawnTime = shieldSpawnTime, targetDistance = targetDistance };

    /// <summary>Lets the wave's enemies come down until every one stands in position.</summary>
    public void WaitUntilInPosition()
    {
        Assert.True(StepUntil(() => Enemies.Select(e => e.GetComponent<EnemyBehaviour>()).Where(b => b != null).All(b => Vector3.Distance(b!.SceneObject.Position, Vector3.Zero) <= b.targetDistance), 60 * 20));
        Step();
    }

    /// <summary>Sends a ball of a colour straight up from below a point, as a ball returned by the shape would fly.</summary>
    public StoryBallController Shoot(Vector3 from, int color, float velocity = 3f)
    {
        var made = Scene.Create(Field.ball, from);
        var ball = made.GetComponent<StoryBallController>()!;
        ball.gameController = Field.controllerObject;
        ball.Launch(color, velocity);
        return ball;
    }

    public int LogCount(string text) => Harness.LogCount(text);

    /// <summary>The save text as it stands in the local services store (exported as the player would).</summary>
    public string CloudSave() => Harness.ExportedSaveText();

    public void Dispose() => Harness.Dispose();
}
