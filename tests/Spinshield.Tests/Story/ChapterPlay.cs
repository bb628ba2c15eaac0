using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Physics;
using Spinshield.Flow;
using Spinshield.Story;

namespace Spinshield.Tests.Story;

/// <summary>How one play of a chapter by the scripted player went, and how it felt.</summary>
/// <param name="WaveGaps">Per wave reached: the longest stretch in seconds with no spark in play, from the first enemy in position to the wave's last enemy broken.</param>
/// <param name="LongestGlance">Seconds the slowest spark glanced sideways by the shape took to leave the field.</param>
/// <param name="Crowded">An enemy touched another, or reached up behind the top bar, once in position.</param>
/// <param name="Band">How much of the view's width the wave's enemies spanned, at the widest.</param>
internal readonly record struct ChapterOutcome(bool Won, float Seconds, int Wave, int Taps, int Holds, float[] WaveGaps, float LongestGlance, bool Crowded, float Band)
{
    /// <summary>Of the whole time from the start of the waves to the end, the part with no spark in play.</summary>
    public float SparkFreeShare { get; init; }

    /// <summary>On a loss: the spark that struck the wrong side, where it was, how it flew, and the side's colour.</summary>
    public string? Struck { get; init; }
}

/// <summary>A shipped chapter played whole by <see cref="StoryBot"/>, from its selection tab to its end, the dialogue skipped.</summary>
internal static class ChapterPlay
{
    /// <summary>The top bar's height on the 1920-high canvas.</summary>
    private const float TopBarHeight = 168f;

    public static ChapterOutcome Play(int levelID, float reaction, int seed, float limitSeconds = 300f)
    {
        using var rig = new StoryRig(seed);
        rig.OwnAllScenarios();
        for (var i = 0; i < levelID; i++)
        {
            rig.Levels[i].levelCompleted = 1;
        }

        rig.Play(levelID);
        rig.Harness.Click(rig.Harness.Content.StoryMatch.texts.skip);
        var bot = new StoryBot(rig, reaction);
        var start = rig.Scene.Clock.Time;
        var frames = (int)(limitSeconds * 60f);
        var feel = new Feel(rig);
        for (var f = 0; f < frames; f++)
        {
            bot.BeforeStep();
            rig.Step();
            feel.AfterStep();
            var c = rig.Controller;
            if (c.state == StoryGameController.StateOutro || (c.state == StoryGameController.StateIdle && rig.Menu.MenuState == MenuController.StateStorySelect))
            {
                return feel.Outcome(true, rig.Scene.Clock.Time - start, c.currentWaveIdx, bot);
            }

            if (c.state == StoryGameController.StateFailed || rig.Field.panels.menuDialog.ActiveSelf)
            {
                return feel.Outcome(false, rig.Scene.Clock.Time - start, c.currentWaveIdx, bot);
            }
        }

        return feel.Outcome(false, limitSeconds, rig.Controller.currentWaveIdx, bot);
    }

    /// <summary>What the play measures frame by frame: gaps without a spark, glanced sparks, crowding.</summary>
    private sealed class Feel
    {
        private readonly StoryRig rig;
        private readonly List<float> gaps = new();
        private readonly Dictionary<StoryBallController, float> glancedAt = new();
        private readonly List<SceneObject> found = new();
        private int wave = -1;
        private bool started;
        private float gap;
        private float longestGlance;
        private bool crowded;
        private float band;

        public Feel(StoryRig rig) => this.rig = rig;

        public void AfterStep()
        {
            var c = rig.Controller;
            var now = rig.Scene.Clock.Time;
            var dt = rig.Scene.Clock.DeltaTime;
            if (c.currentWaveIdx != wave)
            {
                wave = c.currentWaveIdx;
                started = false;
                gap = 0f;
                if (wave >= 0 && wave < (c.currentLevel?.waves.Length ?? 0))
                {
                    gaps.Add(0f);
                }
            }

            var balls = rig.Balls;
            var enemies = EnemiesInPlay();
            if (c.state is StoryGameController.StateWave or StoryGameController.StateBetweenWaves)
            {
                playTime += dt;
                sparkFree += balls.Count == 0 ? dt : 0f;
            }

            if (c.state == StoryGameController.StateWave && wave >= 0 && wave < gaps.Count)
            {
                started |= enemies.Any(e => e.GetComponent<EnemyBehaviour>() is { } b && Vector3.Distance(b.SceneObject.Position, Vector3.Zero) <= b.targetDistance + 1e-3f);
                if (started)
                {
                    gap = balls.Count == 0 ? gap + dt : 0f;
                    gaps[wave] = MathF.Max(gaps[wave], gap);
                }

                Crowding(enemies);
            }

            if (c.failing && struck == null)
            {
                var shape = rig.Controller.shapeInputController;
                struck = string.Join("; ", balls.Select(b =>
                {
                    var v = b.SceneObject.GetComponent<RigidBody>()!.Velocity;
                    return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"colour {b.color} at ({b.SceneObject.Position.X:F2}, {b.SceneObject.Position.Y:F2}) v ({v.X:F2}, {v.Y:F2}) returned {b.returned}");
                })) + string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; shape at {shape.SceneObject.LocalEulerAngles.Z:F0} rest {shape.bounceBackTargetAngle:F0}");
            }

            // A spark the shape sent off sideways: how long until it leaves.
            foreach (var b in balls)
            {
                var v = b.SceneObject.GetComponent<RigidBody>()!.Velocity;
                if (b.returned && !glancedAt.ContainsKey(b) && MathF.Abs(v.X) > 0.35f * b.speed)
                {
                    glancedAt[b] = now;
                }
            }

            foreach (var (b, at) in glancedAt.ToList())
            {
                if (!balls.Contains(b))
                {
                    longestGlance = MathF.Max(longestGlance, now - at);
                    glancedAt.Remove(b);
                }
            }
        }

        public ChapterOutcome Outcome(bool won, float seconds, int reached, StoryBot bot) =>
            new(won, seconds, reached, bot.Taps, bot.Holds, [.. gaps], longestGlance, crowded, band) { Struck = struck, SparkFreeShare = playTime > 0f ? sparkFree / playTime : 0f };

        private float playTime;
        private float sparkFree;

        private string? struck;

        private List<SceneObject> EnemiesInPlay()
        {
            found.Clear();
            rig.Scene.FindAllWithTag(StoryEnemy.EnemyTag, found);
            return found.Where(e => !e.IsMarkedForDestroy && e.GetComponent<EnemyBehaviour>() != null).ToList();
        }

        private void Crowding(List<SceneObject> enemies)
        {
            var camera = rig.Scene.MainCamera!;
            var top = camera.SceneObject.Position.Y + camera.Size - (camera.Size * 2f * TopBarHeight / 1920f);
            var placed = enemies.Where(e => e.GetComponent<EnemyBehaviour>() is { } b && Vector3.Distance(e.Position, Vector3.Zero) <= b.targetDistance + 1e-3f).ToList();
            var rects = placed.Select(e => (e, Size: e.GetComponentInChildren<Engine.Rendering.SpriteRenderer>()!.Size)).ToList();
            for (var i = 0; i < rects.Count; i++)
            {
                var (a, sa) = rects[i];
                if (a.Position.Y + (sa.Y / 2f) > top)
                {
                    crowded = true;
                }

                for (var j = i + 1; j < rects.Count; j++)
                {
                    var (b, sb) = rects[j];
                    if (MathF.Abs(a.Position.X - b.Position.X) < (sa.X + sb.X) / 2f && MathF.Abs(a.Position.Y - b.Position.Y) < (sa.Y + sb.Y) / 2f)
                    {
                        crowded = true;
                    }
                }
            }

            if (rects.Count > 0)
            {
                var left = rects.Min(r => r.e.Position.X - (r.Size.X / 2f));
                var right = rects.Max(r => r.e.Position.X + (r.Size.X / 2f));
                band = MathF.Max(band, (right - left) / (camera.HalfWidth * 2f));
            }
        }
    }
}
