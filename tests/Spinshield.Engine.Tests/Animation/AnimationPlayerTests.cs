/*
 * Exercises the animation player through a real scene: a test adds clips to a player, calls Play,
 * advances time with fixed-size scene steps, then reads the clip time and the values written to
 * the object or its components. MakePlayer builds the object and StepUntilStopped counts the steps
 * a clip still needs, so clip lengths are checked as whole step counts. One scene per test holds
 * the objects and the log, and a single step advances every player in it. The order matters: Play
 * writes the first pose at once, while time moves only with later steps.
 */
using System.Numerics;
using Spinshield.Engine.Animation;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Tests.Animation;

public class AnimationPlayerTests
{
    // An eighth of a second is exact in binary, so clip ends fall on whole steps.
    private const float Dt = 0.125f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so objects and log lines do not leak
    /// between tests; the check for a single log line relies on that.
    /// </summary>
    private readonly Scene scene = new(0, new EngineLog(echo: false));

    /// <summary>
    /// Clips are added in argument order, and that order counts: Play without a name picks the
    /// first. A test may call this more than once, and the objects then share one scene and one
    /// clock.
    /// </summary>
    private (SceneObject Obj, AnimationPlayer Player) MakePlayer(params AnimationClip[] clips)
    {
        var obj = scene.CreateObject("meter");
        var player = obj.AddComponent<AnimationPlayer>();
        foreach (var c in clips)
        {
            player.AddClip(c);
        }

        return (obj, player);
    }

    /// <summary>
    /// Returns the number of steps taken, or 0 if nothing is playing. The limit keeps a looping
    /// clip, which does not stop by itself, from hanging the test run.
    /// </summary>
    private int StepUntilStopped(AnimationPlayer player, int limit = 1000)
    {
        var steps = 0;
        while (player.IsPlaying && steps < limit)
        {
            scene.Step(Dt);
            steps++;
        }

        return steps;
    }

    [Fact]
    public void Scale_pulse_swells_then_ends_exactly_at_rest()
    {
        var rest = new Vector3(2f, 1f, 1f);
        var (obj, player) = MakePlayer(AnimationClip.ScalePulse("load", 1f, 1.5f, rest));
        obj.LocalPosition = new Vector3(3f, 4f, 0f);
        scene.Step(Dt);

        player.Play("load");
        Assert.True(player.IsPlaying);
        // No step has run since Play, so the rest scale of (2, 1, 1) can only have been written by
        // Play itself.
        Assert.Equal(rest, obj.LocalScale);

        for (var i = 0; i < 4; i++)
        {
            scene.Step(Dt);
        }

        // Four steps of 0.125 s reach the middle of the one-second clip, where the rest scale is
        // multiplied by the 1.5 peak: (2, 1, 1) becomes (3, 1.5, 1.5).
        Assert.Equal(0.5f, player.ClipTime);
        Assert.Equal(new Vector3(3f, 1.5f, 1.5f), obj.LocalScale);

        Assert.Equal(4, StepUntilStopped(player));
        Assert.False(player.IsPlaying);
        Assert.Equal(rest, obj.LocalScale);
        // A scale clip has no position track, so the position set before playing must come through
        // untouched.
        Assert.Equal(new Vector3(3f, 4f, 0f), obj.LocalPosition);
    }

    [Fact]
    public void Play_restarts_a_running_clip_from_its_start()
    {
        var (obj, player) = MakePlayer(AnimationClip.ScalePulse("load", 1f, 2f));
        player.Play("load");
        scene.Step(Dt);
        scene.Step(Dt);
        scene.Step(Dt);
        Assert.True(obj.LocalScale.X > 1f);

        player.Play("load");
        Assert.Equal(0f, player.ClipTime);
        Assert.Equal(Vector3.One, obj.LocalScale);
        // A full second takes 8 steps. Had the three steps before the second Play still counted,
        // only 5 would remain.
        Assert.Equal(8, StepUntilStopped(player));
    }

    [Fact]
    public void Looping_clip_wraps_and_keeps_playing()
    {
        var (obj, player) = MakePlayer(AnimationClip.ScalePulse("full", 0.5f, 1.2f, loop: true));
        player.Play("full");
        for (var i = 0; i < 10; i++)
        {
            scene.Step(Dt);
        }

        // 10 steps of 1/8 s is 1.25 s: two and a half turns of a half-second clip.
        Assert.True(player.IsPlaying);
        Assert.Equal(0.25f, player.ClipTime, 5);
        // The clip time of 0.25 s is the middle of the half-second clip, so the scale stands at
        // its peak.
        Assert.Equal(1.2f, obj.LocalScale.X, 4);
    }

    [Fact]
    public void Switching_clips_and_playing_the_default()
    {
        var (obj, player) = MakePlayer(AnimationClip.ScalePulse("load", 1f, 2f), AnimationClip.ScalePulse("full", 0.5f, 3f));
        player.Play("load");
        scene.Step(Dt);
        player.Play("full");
        Assert.Equal("full", player.CurrentClip!.Name);
        // The half-second clip needs 4 steps counted from the switch, so the step already spent in
        // the first clip is not carried over.
        Assert.Equal(4, StepUntilStopped(player));

        // Without a name the player goes back to the first clip added, not the one played last,
        // and again shows its first pose at once.
        player.Play();
        Assert.Equal("load", player.CurrentClip!.Name);
        Assert.Equal(Vector3.One, obj.LocalScale);
    }

    [Fact]
    public void Unknown_clip_is_logged_once_and_nothing_plays()
    {
        var (_, player) = MakePlayer(AnimationClip.ScalePulse("load", 1f, 2f));
        player.Play("missing");
        // The second request for the same missing name must add no log line, or a call made every
        // frame would flood the log.
        player.Play("missing");
        scene.Step(Dt);

        Assert.False(player.IsPlaying);
        Assert.Single(scene.Log.Lines, l => l.Contains("'missing'", StringComparison.Ordinal));
    }

    [Fact]
    public void Colour_clips_drive_the_image_before_the_label_and_renderer()
    {
        var flash = AnimationClip.ColorFlash("flash", 1f, Color.White, new Color(1f, 0f, 0f, 0.5f));
        var (obj, player) = MakePlayer(flash);
        // Both components are added after the player and its clip, so the player has to find its
        // colour target later than its own creation.
        var image = obj.AddComponent<Image>();
        var label = obj.AddComponent<Label>();
        label.Color = Color.Black;

        player.Play("flash");
        Assert.Equal(Color.White, image.Color);
        StepUntilStopped(player);
        // A clip that does not loop leaves its last value in place when it stops, here including
        // the alpha of 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), image.Color);
        Assert.Equal(Color.Black, label.Color);
    }

    [Fact]
    public void Fade_changes_only_the_alpha_of_a_label_or_a_material()
    {
        var (labelObj, labelPlayer) = MakePlayer(AnimationClip.Fade("fade", 1f, 1f, 0f));
        var label = labelObj.AddComponent<Label>();
        label.Color = new Color(0.2f, 0.4f, 0.6f);

        var shapeObj = scene.CreateObject("side");
        var renderer = shapeObj.AddComponent<Renderer>();
        renderer.Material = new Material(new Color(0.9f, 0.1f, 0.3f));
        var shapePlayer = shapeObj.AddComponent<AnimationPlayer>().AddClip(AnimationClip.Fade("fade", 1f, 1f, 0.25f));

        labelPlayer.Play("fade");
        shapePlayer.Play("fade");
        for (var i = 0; i < 4; i++)
        {
            scene.Step(Dt);
        }

        // Halfway from 1 to 0 the alpha is 0.5, while the green channel keeps the 0.4 it was
        // given.
        Assert.Equal(0.5f, label.Color.A, 4);
        Assert.Equal(0.4f, label.Color.G);

        // Both fades last one second and began together, so stepping until the shape's player
        // stops also finishes the label's fade, which is why its alpha can be checked as 0 below.
        StepUntilStopped(shapePlayer);
        Assert.Equal(new Color(0.9f, 0.1f, 0.3f, 0.25f), renderer.Material.Color);
        Assert.Equal(0f, label.Color.A);
    }

    [Fact]
    public void Position_and_turn_tracks_move_the_object()
    {
        // Each track drives one property, so the slide changes X and the turn but must leave the Y
        // of 50 alone.
        var clip = new AnimationClip(
            "slide",
            1f,
            false,
            new AnimationTrack(AnimatedProperty.PositionX, Curve.Linear(0f, 0f, 1f, -400f)),
            new AnimationTrack(AnimatedProperty.Turn, Curve.Linear(0f, 350f, 1f, 370f)));
        var (obj, player) = MakePlayer(clip);
        obj.LocalPosition = new Vector3(0f, 50f, 0f);

        player.Play("slide");
        StepUntilStopped(player);
        Assert.Equal(new Vector3(-400f, 50f, 0f), obj.LocalPosition);
        // The turn ends at 370 degrees, which reads back from the object as 10, one full circle
        // less; the tolerance absorbs rounding in the conversion.
        Assert.Equal(10f, obj.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void A_clip_first_advances_on_the_frame_after_play_whatever_the_scene_order()
    {
        // The two helpers are created on either side of the player, so Play is called from an
        // Update belonging to an object created earlier, then from one created later.
        var before = scene.CreateObject("before").AddComponent<PlayOnFrame>();
        var (_, player) = MakePlayer(AnimationClip.ScalePulse("load", 1f, 2f));
        var after = scene.CreateObject("after").AddComponent<PlayOnFrame>();
        before.Target = player;
        scene.Step(Dt);

        before.PlayNextUpdate = true;
        scene.Step(Dt);
        // Play ran inside this step, yet the clip time is still 0. If the player counted the frame
        // in progress, the result would depend on which object updates first.
        Assert.Equal(0f, player.ClipTime);

        after.Target = player;
        after.PlayNextUpdate = true;
        scene.Step(Dt);
        Assert.Equal(0f, player.ClipTime);

        scene.Step(Dt);
        Assert.Equal(Dt, player.ClipTime);
    }

    [Fact]
    public void Play_on_start_and_zero_length_clips()
    {
        var obj = scene.CreateObject("pop");
        var player = obj.AddComponent<AnimationPlayer>();
        player.AddClip(new AnimationClip("snap", 0f, false, new AnimationTrack(AnimatedProperty.ScaleX, Curve.Constant(3f))));
        player.PlayOnStart = "snap";

        // One step both starts the clip through PlayOnStart and ends it, since its length is zero;
        // its value of 3 must still be applied. Wrapping or dividing by that length would be a
        // hazard here.
        scene.Step(Dt);
        Assert.False(player.IsPlaying);
        Assert.Equal(3f, obj.LocalScale.X);
    }

    [Fact]
    public void Playing_frames_allocate_nothing()
    {
        var (obj, player) = MakePlayer(AnimationClip.ScalePulse("full", 0.5f, 1.2f, loop: true));
        obj.AddComponent<Image>();
        player.AddClip(AnimationClip.ColorFlash("flash", 0.5f, Color.White, Color.Black, loop: true));
        player.Play("full");
        // Warm-up steps let one-time work, such as starting components and compiling methods,
        // happen before the measurement.
        for (var i = 0; i < 10; i++)
        {
            scene.Step(Dt);
        }

        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            scene.Step(Dt);
            // Switching between a scale clip and a colour clip on each pass puts Play and the
            // change of target under the same no-allocation rule as plain steps.
            player.Play(i % 2 == 0 ? "flash" : "full");
        }

        Assert.Equal(start, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Calls Play from inside a scene step, which a test body cannot do directly. Target must be
    /// set before the flag is raised, and it needs a clip named "load".
    /// </summary>
    private sealed class PlayOnFrame : Component
    {
        public AnimationPlayer? Target { get; set; }

        public bool PlayNextUpdate { get; set; }

        protected override void Update()
        {
            if (PlayNextUpdate)
            {
                // Cleared first so that one request starts the clip once; otherwise each later
                // frame would restart it and its time would stay at 0.
                PlayNextUpdate = false;
                Target!.Play("load");
            }
        }
    }
}
