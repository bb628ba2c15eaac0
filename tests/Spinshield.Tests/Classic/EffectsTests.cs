/*
 * Checks the classic mode's charge meter, shockwave, effect texts, ball pops and timed removal by
 * stepping a scene in fixed frames and reading component state between steps. Most tests build a
 * bare scene holding only the objects they need, and the meter tests share one such setup. The pop
 * test needs a real match with balls, so it drives a ClassicRig instead. Components get one step
 * after they are added, before the test starts to judge them. Elapsed times are read from the
 * scene's clock, so their checks leave room for frames that overshoot an exact moment.
 */
using System.Numerics;
using Spinshield.Classic;
using Spinshield.Engine;
using Spinshield.Engine.Animation;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Tests.Classic;

public sealed class EffectsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Builds a bar that carries the image, the load animation and the meter, and a separate hidden
    /// button that carries the full animation. The caller gets the parts back after one frame, with
    /// nothing set yet.
    /// </summary>
    private static (Engine.Scene Scene, ChargeSliderUpdater Meter, AnimationPlayer Load, AnimationPlayer Full, SceneObject Button) Meter()
    {
        var scene = new Engine.Scene(1, new EngineLog(echo: false));
        var bar = scene.CreateObject("Bar");
        bar.AddComponent<UIElement>();
        bar.AddComponent<Image>();
        var load = bar.AddComponent(new AnimationPlayer());
        load.AddClip(AnimationClip.ScalePulse("load", 0.2f, 1.1f));
        var button = scene.CreateObject("Button");
        var full = button.AddComponent(new AnimationPlayer());
        // This clip loops, so it keeps playing until something stops it; the load clip above is
        // not asked to loop.
        full.AddClip(AnimationClip.ScalePulse("full", 0.5f, 1.1f, loop: true));
        button.Hide();
        // The gradient runs from blue to white, so red equals the filled fraction: 0 when empty,
        // 0.5 at half. The slider is not assigned here; the meter has it by the time the tests
        // read it after the step.
        var meter = bar.AddComponent(new ChargeSliderUpdater
        {
            gradient = Gradient.Between(new Color(0f, 0f, 1f), new Color(1f, 1f, 1f)),
            chargeButton = button,
            chargeAnimation = load,
            nukeAnimation = full,
        });
        scene.Step(Dt);
        return (scene, meter, load, full, button);
    }

    [Fact]
    public void The_meter_starts_empty_in_the_gradients_first_colour()
    {
        var (_, meter, load, _, button) = Meter();
        Assert.Equal(0f, meter.slider!.HorizontalScale);
        Assert.Equal(new Color(0f, 0f, 1f), meter.slider.Color);
        Assert.False(load.IsPlaying);
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void Half_a_charge_pulses_and_fills_half_the_bar_in_the_middle_colour()
    {
        var (_, meter, load, full, button) = Meter();
        meter.Set(0.5f);
        Assert.True(load.IsPlaying);
        Assert.False(full.IsPlaying);
        Assert.Equal(0.5f, meter.slider!.HorizontalScale);
        Assert.Equal(0.5f, meter.slider.Color.R, 3);
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void A_full_meter_plays_its_full_animation_once_and_offers_the_button_until_reset()
    {
        var (scene, meter, load, full, button) = Meter();
        // A charge above 1 counts as full, and the bar's scale stops at 1 instead of reaching 1.2.
        meter.Set(1.2f);
        Assert.True(full.IsPlaying);
        Assert.False(load.IsPlaying);
        Assert.Equal(1, meter.charged);
        Assert.Equal(1f, meter.slider!.HorizontalScale);
        Assert.True(button.ActiveSelf);

        // The looping clip is stopped by hand so that IsPlaying can reveal a restart. Setting a
        // full charge again while the meter is still charged must leave it stopped.
        full.Stop();
        meter.Set(1.2f);
        Assert.False(full.IsPlaying);
        Assert.Equal(1f, meter.slider.HorizontalScale);

        meter.Reset();
        Assert.True(load.IsPlaying);
        Assert.Equal(0, meter.charged);
        Assert.False(button.ActiveSelf);
        Assert.Equal(0f, meter.slider.HorizontalScale);

        scene.Step(Dt);
        meter.Set(1f);
        Assert.True(full.IsPlaying, "a new filling plays the full animation again");
    }

    [Fact]
    public void A_reset_right_after_start_still_plays_the_load_animation_once()
    {
        var (_, meter, load, _, _) = Meter();
        meter.Reset();
        Assert.True(load.IsPlaying);
        // No frame has passed since the reset, so a clip time of 0 shows the load animation at its
        // very start.
        Assert.Equal(0f, load.ClipTime);
    }

    [Fact]
    public void The_shockwave_grows_from_one_at_deployment_and_vanishes_after_its_duration()
    {
        var scene = new Engine.Scene(1, new EngineLog(echo: false));
        var controller = scene.CreateObject("Wave");
        var sphere = scene.CreateObject("Sphere", controller);
        sphere.Hide();
        var wave = controller.AddComponent(new ShockWave { sphere = sphere, duration = 0.5f, speed = 10f });
        scene.Step(Dt);

        wave.DeployShockwave();
        var t0 = scene.Clock.Time;
        Assert.True(sphere.ActiveSelf);
        Assert.Equal(Vector3.One, sphere.LocalScale);
        Assert.Equal(1, wave.state);

        scene.Step(Dt);
        // After deployment the scale is elapsed time times speed: one frame gives 1/60 × 10, about
        // 0.167. The scale of 1 set at deployment therefore lasts only until the next step.
        Assert.Equal((scene.Clock.Time - t0) * 10f, sphere.LocalScale.X, 4);
        Assert.Equal(sphere.LocalScale.X, sphere.LocalScale.Z);

        // The sphere must stay visible while the elapsed time is at most the duration, and be
        // hidden in the first frame beyond it.
        while (scene.Clock.Time - t0 <= 0.5f)
        {
            Assert.True(sphere.ActiveSelf);
            scene.Step(Dt);
        }

        Assert.False(sphere.ActiveSelf);
        Assert.Equal(0, wave.state);

        // Deployed again while running: it starts over from scale 1.
        wave.DeployShockwave();
        // This step moves the scale away from 1; without it the last check would hold even if the
        // second deployment did nothing.
        scene.Step(Dt);
        wave.DeployShockwave();
        Assert.Equal(Vector3.One, sphere.LocalScale);
    }

    [Fact]
    public void Queued_texts_come_one_at_a_time_in_order_at_least_the_delay_apart_and_slide_then_go()
    {
        var scene = new Engine.Scene(1, new EngineLog(echo: false));
        var holder = scene.CreateObject("Texts");
        holder.AddComponent<UIElement>();
        var template = new Template(
            "EffectText",
            o =>
            {
                o.AddComponent<UIElement>();
                o.AddComponent<Label>();
                o.AddComponent(new EffectTextController { displayTime = 1.5f, startPos = new Vector3(0f, -100f, 0f), endPos = new Vector3(0f, 200f, 0f) });
            },
            o => o.GetComponent<EffectTextController>()!.displayed = false);
        // The delay of 1 s is shorter than the display time of 1.5 s, so a text can still be
        // sliding when the next one appears. That is why the loop below looks through all
        // children.
        var displayer = holder.AddComponent(new EffectTextDisplayer { textMesh = template, delay = 1f });
        scene.Step(Dt);

        displayer.Display("one");
        displayer.Display("two");
        displayer.Display("three");
        var shown = new List<(string Text, float Time)>();
        var seen = new HashSet<EffectTextController>();
        EffectTextController? first = null;
        var firstAt = 0f;
        var halfwayChecked = false;
        // 360 frames are 6 s. The third text comes about 2 s after the first and lasts 1.5 s, so
        // the holder must be empty well before the end.
        for (var i = 0; i < 360; i++)
        {
            scene.Step(Dt);
            foreach (var child in holder.Children)
            {
                var c = child.GetComponent<EffectTextController>()!;
                // The stored time matches the clock only in the frame a text comes up, so each
                // text is recorded once.
                if (c.displayed && c.lastDisplayTime == scene.Clock.Time)
                {
                    shown.Add((c.textMesh!.Text, scene.Clock.Time));
                    if (first == null)
                    {
                        first = c;
                        firstAt = scene.Clock.Time;
                    }
                }
            }

            // Halfway through 1.5 s the height should be near -100 + 300 × 0.5 = 50. The expected
            // value uses the true elapsed time because a frame need not land exactly on 0.75 s.
            if (first != null && !halfwayChecked && scene.Clock.Time - firstAt >= 0.75f)
            {
                halfwayChecked = true;
                var p = first.SceneObject.GetComponent<UIElement>()!.AnchoredPosition;
                Assert.Equal(-100f + (300f * (scene.Clock.Time - firstAt) / 1.5f), p.Y, 2);
            }
        }

        Assert.Equal(new[] { "one", "two", "three" }, shown.Select(s => s.Text));
        // Rounding to one decimal absorbs the frame or so by which each gap overshoots; the strict
        // comparison below still demands more than the full delay.
        Assert.Equal(1f, shown[1].Time - shown[0].Time, 1);
        Assert.Equal(2f, shown[2].Time - shown[0].Time, 1);
        Assert.True(shown[1].Time - shown[0].Time > 1f);
        Assert.Empty(displayer.queue);
        Assert.Empty(holder.Children);
    }

    /// <summary>
    /// A caught ball's pop goes the frame a self-destruct of the same life, started beside it, removes
    /// its own object: in a plain match, across a pause, and as a copy reused for the next catch.
    /// </summary>
    [Fact]
    public void A_pop_goes_with_a_self_destruct_of_its_life_paused_or_not_fresh_or_reused()
    {
        var rig = new ClassicRig();
        rig.Match.Initialize(4, 0f, 10, 4, false);
        rig.Quiet();
        SceneObject? first = null;
        // The rounds are a plain life, one with a 7-frame pause, and a plain one again. The second
        // and third must get the first round's pop object back.
        foreach (var pause in new[] { 0, 7, 0 })
        {
            rig.Spawner(0).Spawn(0);
            // StepUntil returns without stepping further once the pop exists, so the twin created
            // next starts its life in the same frame.
            Assert.True(rig.StepUntil(() => LivePop(rig.Scene) != null), "the ball should leave a pop");
            var pop = LivePop(rig.Scene)!;
            var twin = rig.Scene.CreateObject("Twin");
            twin.AddComponent(new SelfDestruct { lifeTime = rig.Content.ball.popLifeTime });
            first ??= pop;
            Assert.Same(first, pop);
            Assert.Equal(1f, pop.LocalScale.X);

            var frames = 0;
            while (!twin.IsDestroyed)
            {
                Assert.False(pop.IsDestroyed, "the pop went before its life was over");
                // The pause falls in the fourth pass, midway through the life, and its 7 frames
                // are stepped as one pass. Neither object may use up life meanwhile, or the two
                // would part.
                rig.Scene.Paused = frames == 3 && pause > 0;
                rig.Step(rig.Scene.Paused ? pause : 1);
                rig.Scene.Paused = false;
                frames++;
                Assert.True(frames < 120);
            }

            Assert.True(pop.IsDestroyed);
            Assert.Equal(rig.Content.ball.popScale, pop.LocalScale.X, 3);
        }
    }

    /// <summary>
    /// A finished pop can still be referenced and later reused, so destroyed ones are filtered out.
    /// </summary>
    private static SceneObject? LivePop(Engine.Scene scene) => scene.Roots.FirstOrDefault(r => r.Name == "Pop" && !r.IsDestroyed);

    [Fact]
    public void Self_destruct_removes_its_object_after_its_life_time()
    {
        var scene = new Engine.Scene(1, new EngineLog(echo: false));
        // The clock moves on before the object exists, so a life wrongly counted from time zero
        // would end too early and fail the last check.
        scene.Step(Dt);
        var o = scene.CreateObject("Spark");
        o.AddComponent(new SelfDestruct { lifeTime = 0.25f });
        scene.Step(Dt);
        var start = scene.Clock.Time;
        while (!o.IsDestroyed)
        {
            // While the object exists, at most its life plus one frame may have passed; 1e-4
            // allows for rounding.
            Assert.True(scene.Clock.Time - start <= 0.25f + Dt + 1e-4f);
            scene.Step(Dt);
        }

        Assert.True(scene.Clock.Time - start > 0.25f);
    }
}
