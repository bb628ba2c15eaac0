/*
 * Checks the input script from its text to its effect on a running scene. InputScript.Parse gives
 * events ordered by frame, HeadlessHost.Run feeds them to the scene step by step, and clicks and
 * dumps go to an IScriptTarget, here a recording fake. Tests of single frames go through
 * RunAndWatch, whose Watcher component notes one probe result for each step. The scenes log
 * without echo.
 */
using Spinshield.Engine;
using Spinshield.Engine.Hosting;

namespace Spinshield.Engine.Tests.Hosting;

public sealed class InputScriptTests
{
    /// <summary>
    /// Records each label clicked and finds just "Shop", so a test can follow both a click that
    /// lands and one that does not.
    /// </summary>
    private sealed class Target : IScriptTarget
    {
        public List<string> Clicks { get; } = new();

        public Func<string> State { get; set; } = () => "{}";

        public bool Click(string label)
        {
            Clicks.Add(label);
            return label == "Shop";
        }

        public string Dump() => State();
    }

    [Fact]
    public void Parses_every_command_and_keeps_file_order_within_a_frame()
    {
        // The up of frame 3 stands first in the text but must come after both events of frame 2.
        // The # inside the quotes belongs to the label, while the one after the coordinates starts
        // a comment.
        var script = InputScript.Parse("""
            # a comment
            3 up
            2 down 540 960   # trailing comment
            2 move 600.5 961
            3 key back
            4 click "Shop # 1"
            5 dump
            """);
        Assert.Equal(
            new[] { ScriptCommand.Down, ScriptCommand.Move, ScriptCommand.Up, ScriptCommand.Key, ScriptCommand.Click, ScriptCommand.Dump },
            script.Events.Select(e => e.Command));
        Assert.Equal(600.5f, script.Events[1].X);
        Assert.Equal("Shop # 1", script.Events[4].Argument);
        Assert.Equal(5, script.LastFrame);
    }

    [Theory]
    [InlineData("x down 1 2", "frame")]
    [InlineData("0 up", "frame")]
    [InlineData("1 down 1", "two numbers")]
    [InlineData("1 key space", "key must be")]
    [InlineData("1 focus away", "lost or gained")]
    [InlineData("1 click Shop", "quoted")]
    [InlineData("1 jump", "unknown command")]
    [InlineData("12", "FRAME COMMAND")]
    public void Bad_lines_are_refused_with_their_line_number(string line, string why)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse("1 up\n" + line, "t.txt"));
        Assert.Contains("t.txt:2", ex.Message, StringComparison.Ordinal);
        Assert.Contains(why, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_run_feeds_events_before_the_step_and_dumps_after_it()
    {
        var scene = new Scene(log: new EngineLog(echo: false));
        var output = new StringWriter();
        // Evaluated at each dump, so it shows the scene as it stands then: the step index already
        // counts the dumped frame.
        var target = new Target { State = () => $"{{\"frame\":{scene.StepIndex},\"down\":{(scene.Input.PointerDown ? 1 : 0)}}}" };
        var frames = HeadlessHost.Run(scene, new HeadlessOptions
        {
            Script = InputScript.Parse("2 down 1 1\n2 dump\n3 click \"Shop\"\n3 click \"Nope\"\n4 dump"),
            Target = target,
            Output = output,
            ScreenWidth = 540,
            ScreenHeight = 960,
        });

        // No frame count is given, so the run ends with the script's last frame, 4.
        Assert.Equal(4, frames);
        // The script never lets the pointer go, yet frame 4 shows 0: PointerDown tells of a press
        // in that frame, not of a pointer held. Carriage returns are removed because the writer's
        // line ending depends on the platform.
        Assert.Equal("{\"frame\":2,\"down\":1}\n{\"frame\":4,\"down\":0}\n", output.ToString().Replace("\r", "", StringComparison.Ordinal));
        Assert.Equal(new[] { "Shop", "Nope" }, target.Clicks);
        // The target returned false for this label; the run notes that in the log and goes on to
        // frame 4.
        Assert.Contains(scene.Log.Lines, l => l.Contains("\"Nope\"", StringComparison.Ordinal));
        Assert.Equal(540, scene.Input.ScreenWidth);
    }

    [Theory]
    [InlineData("back", InputAction.Back)]
    [InlineData("left", InputAction.TurnLeft)]
    [InlineData("right", InputAction.TurnRight)]
    [InlineData("up", InputAction.Fire)]
    [InlineData("down", InputAction.FocusNext)]
    [InlineData("Enter", InputAction.Confirm)]
    [InlineData("tab", InputAction.FocusNext)]
    [InlineData("shift-tab", InputAction.FocusPrevious)]
    [InlineData("pause", InputAction.Pause)]
    [InlineData("action", InputAction.Fire)]
    [InlineData("f3", InputAction.FrameTime)]
    [InlineData("F11", InputAction.Fullscreen)]
    public void A_scripted_key_is_seen_in_its_frame_only(string name, InputAction action)
    {
        var seen = RunAndWatch($"2 key {name}", scene => scene.Input.Pressed(action));
        Assert.Equal(new[] { false, true, false }, seen);
    }

    [Theory]
    [InlineData("lost")]
    [InlineData("gained")]
    public void A_scripted_focus_change_is_seen_in_its_frame(string change)
    {
        // A focus change must not count as a key press either, so the probe also asks that no key
        // is seen.
        var seen = RunAndWatch($"2 focus {change}", scene => (change == "lost" ? scene.Input.FocusLost : scene.Input.FocusGained) && !scene.Input.AnyKeyPressed);
        Assert.Equal(new[] { false, true, false }, seen);
    }

    [Fact]
    public void A_consumed_key_is_gone_for_the_rest_of_the_frame_and_others_stay()
    {
        var scene = new Scene(log: new EngineLog(echo: false));
        scene.Input.Queue(InputEventKind.KeyConfirm);
        scene.Input.Queue(InputEventKind.KeyPause);
        var seen = new List<string>();
        // The object made first looks first, so the key is consumed before the second object reads
        // it in the same step.
        scene.CreateObject("first").AddComponent(new Watcher(s => { s.Input.Consume(InputAction.Confirm); }));
        scene.CreateObject("second").AddComponent(new Watcher(s => seen.Add($"{s.Input.ConfirmPressed} {s.Input.PausePressed} {s.Input.AnyKeyPressed}")));
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "False True True" }, seen);
    }

    private static bool[] RunAndWatch(string script, Func<Scene, bool> probe)
    {
        var scene = new Scene(log: new EngineLog(echo: false));
        var seen = new List<bool>();
        scene.CreateObject("w").AddComponent(new Watcher(s => seen.Add(probe(s))));
        // The scripts end at frame 2; the third frame shows that the input is gone again.
        HeadlessHost.Run(scene, new HeadlessOptions { Script = InputScript.Parse(script), Frames = 3 });
        return seen.ToArray();
    }

    /// <summary>
    /// Looks once a step: Start covers the first, and Update holds back until the index passes 1 so
    /// that step is not noted twice.
    /// </summary>
    private sealed class Watcher(Action<Scene> look) : Component
    {
        protected override void Start() => look(Scene);

        protected override void Update()
        {
            if (Scene.StepIndex > 1)
            {
                look(Scene);
            }
        }
    }

    [Fact]
    public void Headless_run_stops_when_the_game_quits()
    {
        var scene = new Scene(log: new EngineLog(echo: false));
        scene.CreateObject("q").AddComponent(new Quitter());
        // The quit comes during the first update, and that frame still counts, so the result is 1
        // and not 100.
        Assert.Equal(1, HeadlessHost.Run(scene, new HeadlessOptions { Frames = 100 }));
    }

    private sealed class Quitter : Component
    {
        protected override void Update() => Scene.Quit();
    }
}
