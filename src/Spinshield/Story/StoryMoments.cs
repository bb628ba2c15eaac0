using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Presentation;

namespace Spinshield.Story;

/// <summary>
/// The moments of a story level, each with a look and a sound of its own and stronger as it matters
/// more: a spark caught (a small ring, the catch's note), a shield broken (its flash, a small shake),
/// an enemy broken (its burst, a brief freeze of the game clock, a short shake) and a wave's last
/// enemy (a bigger burst, a longer freeze, a bigger shake, a chord of its own). The shake follows the
/// "screen shake" setting and the first flash of a burst "reduce flashes". A spark on the wrong
/// side leaves a ring of its colour and blinks the side it struck while the field holds still. The shake and the blink run on the
/// frames (not the game clock), so they go on through a freeze and stop with a pause.
/// </summary>
public sealed class StoryMoments : Component
{
    public MomentValues values = null!;
    public SettingsController settings = null!;
    public GameSounds sounds = null!;

    /// <summary>The small ring of a caught spark (the shield's flash, pooled).</summary>
    public Template catchBurst = null!;

    // ---- the shake ----

    /// <summary>How far the picture shakes now and how much of the shake is left, in seconds.</summary>
    public float shakeStrength;
    public float shakeLeft;
    public float shakeLength;
    private float shakeClock;

    // ---- the struck side ----

    private Renderer? struckSide;
    private Color struckTint;
    private Color sideTint;
    private float blinkLeft;

    /// <summary>The picture's offset this frame (0 without a shake).</summary>
    public Vector2 ShakeOffset { get; private set; }

    /// <summary>A spark sent back by a side of its colour (or a white one).</summary>
    public void Catch(Vector3 at, int color, Color tint)
    {
        if (color == 0)
        {
            sounds.WhiteCatch();
        }
        else
        {
            sounds.Catch(color);
        }

        var burst = Scene.Create(catchBurst, at);
        Dress(burst, tint, values.catchSpark);
    }

    /// <summary>A defender's shield broken: its flash (made by the shield) sized and softened, a freeze and a small shake.</summary>
    public void ShieldBroken(SceneObject? flash)
    {
        sounds.ShieldBroken();
        if (flash != null)
        {
            Dress(flash, null, values.shield);
        }

        Feel(values.shield);
    }

    /// <summary>An enemy broken: its burst sized and softened, the freeze and the shake; the wave's last one stronger, with its own chord.</summary>
    public void EnemyBroken(SceneObject? burst, bool lastOfWave)
    {
        var look = lastOfWave ? values.lastEnemy : values.enemy;
        if (lastOfWave)
        {
            sounds.WaveCleared();
        }
        else
        {
            sounds.EnemyDestroyed();
        }

        if (burst != null)
        {
            Dress(burst, null, look);
        }

        Feel(look);
    }

    /// <summary>
    /// A spark on a side of another colour: a ring of the spark's colour where it struck, and the side
    /// blinking dark while the field holds.
    /// </summary>
    public void Struck(Renderer? side, Vector3 at, Color sparkTint)
    {
        sounds.Mismatch();
        EndStruck();
        var ring = Scene.Create(catchBurst, at);
        Dress(ring, sparkTint, values.shield);
        struckSide = side;
        if (side != null)
        {
            sideTint = side.Tint;
            struckTint = Color.Lerp(Color.Black, sideTint, 0.3f).WithAlpha(sideTint.A);
            side.Tint = struckTint;
        }

        blinkLeft = values.failHold;
        Scene.Hold(values.failHold);
    }

    /// <summary>The moment is over (or the level left): the side as it was, no shake, no freeze.</summary>
    public void Settle()
    {
        EndStruck();
        shakeLeft = 0f;
        shakeStrength = 0f;
        ShakeOffset = Vector2.Zero;
        ApplyOffset();
        Scene.EndHold();
    }

    protected override void Update()
    {
        // Frames, not the game clock: the shake and the blink go on through a freeze.
        var dt = Scene.Clock.UnscaledDeltaTime;
        UpdateShake(dt);
        UpdateBlink(dt);
    }

    private void Feel(MomentLook look)
    {
        Scene.Hold(look.hitStop);
        if (settings.current.ScreenShake && look.shake > 0f && look.shakeTime > 0f && look.shake >= shakeStrength * (shakeLeft / MathF.Max(shakeLength, 1e-4f)))
        {
            shakeStrength = look.shake;
            shakeLength = look.shakeTime;
            shakeLeft = look.shakeTime;
        }
    }

    private void Dress(SceneObject burst, Color? tint, MomentLook look)
    {
        burst.LocalScale = new Vector3(look.burstScale, look.burstScale, 1f);
        var e = burst.GetComponent<EnemyExplosion>();
        if (e == null)
        {
            return;
        }

        if (tint is { } t)
        {
            e.color = t;
        }

        e.flashStrength = settings.current.ReduceFlashes ? values.gentleFlash : 1f;
    }

    private void UpdateShake(float dt)
    {
        if (shakeLeft <= 0f)
        {
            if (ShakeOffset != Vector2.Zero)
            {
                ShakeOffset = Vector2.Zero;
                ApplyOffset();
            }

            return;
        }

        if (!settings.current.ScreenShake)
        {
            shakeLeft = 0f;
            return;
        }

        shakeLeft = MathF.Max(0f, shakeLeft - dt);
        shakeClock += dt;
        var fade = shakeLeft / MathF.Max(shakeLength, 1e-4f);
        var a = shakeStrength * fade * fade;
        var w = MathF.Tau * values.shakeFrequency * shakeClock;
        ShakeOffset = new Vector2(MathF.Sin(w) * a, MathF.Sin((w * 1.37f) + 1.1f) * a * 0.7f);
        ApplyOffset();
    }

    private void UpdateBlink(float dt)
    {
        if (struckSide == null || blinkLeft <= 0f)
        {
            return;
        }

        blinkLeft = MathF.Max(0f, blinkLeft - dt);
        if (settings.current.ReduceFlashes || values.failBlinks == 0)
        {
            // Held dark, no blinking.
            struckSide.Tint = struckTint;
            return;
        }

        // failBlinks blinks over the hold: dark, then the side's own colour, in turn.
        var phase = (1f - (blinkLeft / MathF.Max(values.failHold, 1e-4f))) * values.failBlinks * 2f;
        struckSide.Tint = ((int)phase % 2) == 0 ? struckTint : sideTint;
    }

    private void EndStruck()
    {
        if (struckSide != null)
        {
            struckSide.Tint = sideTint;
        }

        struckSide = null;
        blinkLeft = 0f;
    }

    private void ApplyOffset()
    {
        var camera = Scene.MainCamera;
        if (camera != null)
        {
            camera.DrawOffset = ShakeOffset;
        }
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(values);
        need.Need(settings);
        need.Need(sounds);
        need.Need(catchBurst);
    }
}
