using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Animation;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.Presentation;
using Spinshield.Shape;

namespace Spinshield.Classic;

/// <summary>
/// Runs one classic match: prepares the shape and places the spawners evenly about it, releases
/// balls at the rate of the difficulty curve, keeps score, bonus and charge, fires the shockwave,
/// and on the first mismatch clears the field and hands score and bonus to the menu.
/// Sits on the classic controller's object, next to the colour table the spawners use.
/// </summary>
public sealed class ClassicGameInitializer : Component
{
    public const string BallTag = "Ball";

    // ---- authored ----

    /// <summary>Carries the menu controller that receives the result.</summary>
    public SceneObject? MenuControllerObj;

    /// <summary>Carries the shockwave effect.</summary>
    public SceneObject? ShockwaveController;

    public ShapeInputController shapeInputController = null!;

    /// <summary>The classic ball: a ball controller, a physics body, a renderer, the tag "Ball".</summary>
    public Template? ball;

    /// <summary>Carries a <see cref="ClassicSpawner"/>.</summary>
    public Template? spawner;

    /// <summary>Ball speed in world units per second.</summary>
    public float spawnSpeed;

    /// <summary>Radius of the circle the spawners stand on, about the world origin.</summary>
    public float spawnerDistance;

    /// <summary>Release rate over normalised match time; times <see cref="transitionScale"/> it is balls per second.</summary>
    public Curve transitionCurve = null!;

    /// <summary>Seconds of match time that map to 1 on the curve.</summary>
    public float transitionTime;

    public float transitionScale;

    public Label? scoreText;

    public ChargeSliderUpdater chargeSlider = null!;

    // ---- set by the menu ----

    /// <summary>White-ball hits on the charge side that fill the meter; set from the player record.</summary>
    public int maxCharge;

    // ---- match state ----

    public int sides;

    /// <summary>1 from Initialize until Lost; no ball is released while it is 0.</summary>
    public int initialized;

    /// <summary>Game-clock time the difficulty curve counts from.</summary>
    public float gameStartTime;

    /// <summary>Game-clock time of the last release; kept between matches.</summary>
    public float lastSpawn = -100f;

    /// <summary>The spawners of the last Initialize, in creation order.</summary>
    public List<SceneObject> spawners = new();

    public int score;

    public int bonus;

    /// <summary>White balls caught on the charge side since the charge was last used; not capped.</summary>
    public int charge;

    public bool whiteBonusActive;

    /// <summary>Starts a match: fresh with handicaps 0, or continuing a lost one from its time, score and bonus.</summary>
    public void Initialize(int sides, float timeHandicap, int scoreHandicap, int bonusHandicap, bool whiteBonusActive)
    {
        this.whiteBonusActive = whiteBonusActive;
        score = scoreHandicap;
        bonus = bonusHandicap;
        charge = 0;
        ShowScore();

        this.sides = sides;
        shapeInputController.Initialize(sides);

        initialized = 1;
        gameStartTime = Time - timeHandicap;

        // The old spawners were destroyed by Lost; a new list keeps the old one intact for whoever holds it.
        spawners = new List<SceneObject>(Math.Max(sides, 0));
        if (sides < 1 || spawner == null)
        {
            return;
        }

        var step = 360f / sides;
        for (var i = 0; i < sides; i++)
        {
            var theta = step * i * 3.1415927f / 180f;
            var u = new Vector3(-MathF.Sin(theta), MathF.Cos(theta), 0f);
            var made = Scene.Create(spawner, u * spawnerDistance);
            var s = made.GetComponent<ClassicSpawner>();
            if (s != null)
            {
                s.spawnDirection = -Vector3.Normalize(u);
                s.gameController = SceneObject;
                s.ball = ball;

                // On four sides the left and right balls come slower, so two lanes can be watched at once.
                s.spawnSpeed = sides == 4 && i % 2 == 1 ? spawnSpeed / 1.2f : spawnSpeed;
            }

            spawners.Add(made);
        }
    }

    protected override void Update()
    {
        if (initialized == 0 || spawners.Count == 0)
        {
            return;
        }

        var x = (Time - gameStartTime) / transitionTime;
        var r = transitionCurve.Evaluate(x);
        var interval = 1f / (r * transitionScale);
        if (Time > lastSpawn + interval)
        {
            var i = Random.Range(0, spawners.Count);
            var color = Random.Range(0, sides + 1);
            spawners[i].GetComponent<ClassicSpawner>()?.Spawn(color);
            lastSpawn = Time;
        }
    }

    /// <summary>A coloured ball met a side of its colour.</summary>
    public void ScorePoint()
    {
        score += 1;
        ShowScore();
    }

    /// <summary>A white ball met a side: a bonus point while the white bonus is on.</summary>
    public void ScoreBonus()
    {
        if (whiteBonusActive)
        {
            bonus += 1;
        }
    }

    /// <summary>A white ball met the charge side.</summary>
    public void LoadCharge()
    {
        charge += 1;
        chargeSlider.Set(charge / (float)maxCharge);
    }

    /// <summary>Fires the charge: the shockwave, and every ball in play is gone without counting.</summary>
    public void UseCharge()
    {
        ShockwaveController?.GetComponent<ShockWave>()?.DeployShockwave();
        Scene.DestroyAllWithTag(BallTag);
        charge = 0;
        chargeSlider.Reset();
    }

    /// <summary>Restarts the difficulty clock, as when the tutorial ends.</summary>
    public void ResetTime() => gameStartTime = Time;

    /// <summary>Ends the match as lost and reports it; every call reports again.</summary>
    public void Lost()
    {
        initialized = 0;
        shapeInputController.Lost();
        chargeSlider.Reset();
        for (var i = 0; i < spawners.Count; i++)
        {
            Scene.Destroy(spawners[i]);
        }

        Scene.DestroyAllWithTag(BallTag);
        MenuControllerObj?.GetComponent<MenuController>()?.EndClassic(score, bonus);
        Log.Write("Lost with score " + NumberText.Of(score));
    }

    private void ShowScore()
    {
        if (scoreText != null)
        {
            scoreText.SetNumber(score);
        }
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(shapeInputController);
        need.Need(transitionCurve);
        need.Need(chargeSlider);
    }
}
