/*
 * Checks what a player hears and sees during a classic match by driving whole headless games and
 * reading back sound play counts, the meter, the shockwave and ring colours. Most tests build
 * their own harness, start a match, fill the charge meter directly instead of by catching white
 * balls, then press a key and look at the result. Two tests need no game and check the shipped
 * content alone. Play counts run from the harness's creation, so the order of steps within a test
 * matters.
 */
using Spinshield.Classic;
using Spinshield.Engine.Rendering;
using Spinshield.Presentation;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Match;

/// <summary>The sounds of a match, the charge's key, the gentle looks of reduce flashes and the frame-time readout.</summary>
public sealed class PlayAidsTests
{
    private static GameSounds Sounds(GameHarness rig) => rig.Game.Core.sounds;

    /// <summary>
    /// Loads a whole meter's worth on top of whatever charge is there, so callers that already hold
    /// some charge load past full.
    /// </summary>
    private static void FillMeter(GameHarness rig)
    {
        for (var i = 0; i < rig.Classic.maxCharge; i++)
        {
            rig.Classic.LoadCharge();
        }
    }

    /// <summary>Rising zero crossings a second over the first 0.04 s of a clip: its pitch.</summary>
    private static float Pitch(Engine.Audio.AudioClip clip)
    {
        var s = clip.Pcm16Samples;
        // The count is over a 0.04 s window, so pitch comes in steps of 25 Hz: 20 rises read as
        // 500 Hz.
        var n = (int)(clip.SampleRate * 0.04f);
        var rises = 0;
        for (var i = 1; i < n; i++)
        {
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                rises++;
            }
        }

        return rises / 0.04f;
    }

    [Fact]
    public void The_catch_rises_with_the_colour_and_every_effect_is_made_from_its_recipe()
    {
        var content = TestContent.Shipped;
        var pitches = content.CatchSounds.Select(Pitch).ToArray();
        Assert.Equal(SoundBook.CatchColors, pitches.Length);
        // Zipping the list with itself shifted by one pairs neighbours; each pitch must be over
        // 10% above the one before, so after 500 Hz the next must exceed 550 Hz.
        Assert.True(pitches.Zip(pitches.Skip(1), (a, b) => b > a * 1.1f).All(x => x), string.Join(", ", pitches));
        // The first name is left out of the comparison, and both sides are sorted so that only the
        // set of names counts.
        Assert.Equal(GameSounds.Names.Skip(1).Order(StringComparer.Ordinal), content.EffectSounds.Keys.Order(StringComparer.Ordinal));
        Assert.All(content.EffectSounds.Values, s => Assert.InRange(s.Clip.Length, 0.02f, 1.5f));
    }

    [Fact]
    public void A_match_is_heard_catch_by_catch_the_meter_and_the_wave_and_every_press()
    {
        using var rig = new GameHarness(MatchGame.Options with { Seed = 8 });
        var sounds = Sounds(rig);
        var presses = sounds.Plays(GameSounds.ButtonSound);
        rig.StartClassic(3);
        // Starting a match presses two buttons, counted against the number taken just before.
        Assert.Equal(presses + 2, sounds.Plays(GameSounds.ButtonSound));

        // With a slip chance of 0 the bot never reverses a tap, so the run stays alive for the
        // frames below.
        var bot = new PlayerBot(rig.Scene, rig.ClassicField.shape.controller, rig.ClassicField.shape.receivers, reactionTime: 0.15f, slipChance: 0f);
        for (var i = 0; i < 900; i++)
        {
            bot.BeforeStep();
            rig.Step();
        }

        Assert.Equal(rig.Classic.score, sounds.Plays(GameSounds.CatchSound));
        // The charge must be above zero, or the comparison would hold with no white ball caught.
        Assert.True(sounds.Plays(GameSounds.WhiteCatchSound) >= rig.Classic.charge && rig.Classic.charge > 0, "white balls steered to the charge side are heard");

        // Up fires a full meter through the charge button: the meter's and the wave's sounds.
        FillMeter(rig);
        // The bot's charge plus a full load goes past the maximum, yet the sound may play only
        // once.
        Assert.Equal(1, sounds.Plays(GameSounds.MeterFullSound));
        rig.Press(Key.Up);
        Assert.Equal(0, rig.Classic.charge);
        Assert.Equal(1, rig.ClassicField.shockwave.state);
        Assert.Equal(1, sounds.Plays(GameSounds.ShockwaveSound));

        // The run ends on a mismatch when nobody plays.
        Assert.True(rig.RunUntil(() => rig.MenuState == Spinshield.Flow.MenuController.StateClassicScore, 60 * 20));
        Assert.Equal(1, sounds.Plays(GameSounds.MismatchSound));
    }

    [Fact]
    public void Up_and_the_gamepads_Y_fire_only_a_full_meter()
    {
        using var rig = new GameHarness(MatchGame.Options);
        rig.StartClassic(4);
        // One load leaves the meter partly filled, so neither key may spend it.
        rig.Classic.LoadCharge();
        rig.Press(Key.Up);
        rig.Press(Key.Action);
        Assert.Equal(1, rig.Classic.charge);
        FillMeter(rig);
        rig.Press(Key.Action);
        Assert.Equal(0, rig.Classic.charge);
        Assert.Equal(1, rig.ClassicField.shockwave.state);
    }

    [Fact]
    public void With_reduce_flashes_the_wave_the_pops_and_the_full_meter_stay_dim_and_keep_their_timing()
    {
        using var bright = new GameHarness(MatchGame.Options);
        // Both games share a seed and options, so the reduce flashes setting is the only
        // difference between them.
        using var gentle = new GameHarness(MatchGame.Options);
        gentle.Game.Core.settings.ToggleReduceFlashes();
        var looks = gentle.Content.Desktop.reducedFlashes;
        var (waveBright, barBright) = WaveAndMeter(bright);
        var (waveGentle, barGentle) = WaveAndMeter(gentle);
        Assert.Equal(waveBright.Count, waveGentle.Count);
        // The normal wave must pass the gentle limit, otherwise the check on the gentle one would
        // prove nothing.
        Assert.True(waveBright.Max() > looks.shockwaveOpacity);
        Assert.All(waveGentle, a => Assert.True(a <= looks.shockwaveOpacity + 1e-4f));
        Assert.Equal(barBright.ToHex(), Color.White.ToHex());
        Assert.True(Shading.Luminance(barGentle) <= Shading.Luminance(looks.meterBrightest) + 1e-4f);

        // A pop: as long, but never more opaque than the gentle one.
        var pop = new Engine.Scene(log: new Engine.EngineLog(echo: false));
        var ring = pop.CreateObject("Pop").AddComponent(new DiscRenderer { Radius = 1f });
        var look = ring.SceneObject.AddComponent(new PopLook { ring = ring, lifeTime = 0.3f, settings = gentle.Game.Core.settings, gentleOpacity = looks.popOpacity });
        pop.Step(1f / 60f);
        Assert.Equal(looks.popOpacity, ring.Tint.A, 4);
        // The same pop changes on its next step, which shows that the setting is read while it
        // lives and not only at its start.
        look.settings = bright.Game.Core.settings;
        pop.Step(1f / 60f);
        Assert.True(ring.Tint.A > looks.popOpacity);
    }

    /// <summary>The shockwave ring's opacity over its life, frame by frame, and the meter's colour when full.</summary>
    private static (List<float> Wave, Color Bar) WaveAndMeter(GameHarness rig)
    {
        rig.StartClassic(3);
        FillMeter(rig);
        // The colour is taken before the key press, because firing empties the meter.
        var bar = rig.ClassicField.chargeSlider.slider!.Color;
        rig.Press(Key.Up);
        var ring = rig.ClassicField.shockwave.sphere!.GetComponent<DiscRenderer>()!;
        var seen = new List<float>();
        while (rig.ClassicField.shockwave.state == 1)
        {
            // Sampled before stepping, so the list has one entry for each frame in state 1 and its
            // length serves as the wave's duration.
            seen.Add(ring.Tint.A);
            rig.Step();
        }

        return (seen, bar);
    }

    [Fact]
    public void No_look_that_repeats_flashes_more_than_three_times_a_second()
    {
        var classic = TestContent.Shipped.Classic;
        // At most three flashes a second means at least a third of a second between repeats.
        Assert.True(classic.meter.fullPulse.length >= 1f / 3f, "the full meter's pulse");
        Assert.True(classic.shockwave.duration >= 1f / 3f, "a shockwave, which a new charge needs before the next");
        Assert.True(classic.effectText.delay >= 1f / 3f, "the effect texts, one after the other");
    }

    [Fact]
    public void The_readout_shows_the_last_seconds_frames_while_it_is_on()
    {
        using var rig = new GameHarness(MatchGame.Options);
        var readout = rig.Game.Desktop.frameTimeReadout;
        Assert.False(readout.panel!.ActiveSelf);
        for (var i = 0; i < 50; i++)
        {
            // One slow frame sets the worst time apart from the mean: 48 frames of 20 ms and one
            // of 50 ms make 1.01 s, or 20.6 ms each over 49 frames.
            rig.Scene.FrameStats.Record(i == 10 ? 0.05f : 0.02f);
        }

        rig.Press(Key.F3);
        Assert.True(readout.panel.ActiveSelf);
        // 51 frames make 1.03 s: the first has left the last second.
        Assert.Equal("49 fps   mean 20.6 ms   worst 50.0 ms", readout.text!.Text);
        rig.Press(Key.F3);
        Assert.False(readout.panel.ActiveSelf);
    }
}
