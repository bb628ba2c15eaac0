/*
 * Checks the way from a physical control to a game action. InputBindings maps each key, pad button
 * and stick direction to a set of actions, held as bits; a scene's input looks queued controls up
 * there during a step, and components read or consume the resulting actions. DesktopInput is
 * tested on a fake source that it drains into the scene's queue once a frame. Where a scene is
 * used, input must be queued before Step, and a Watcher component records what that step saw. The
 * last test runs FramePacer on real time.
 */
using System.Numerics;
using Spinshield.Engine.Hosting;

namespace Spinshield.Engine.Tests.Input;

/// <summary>Keys, buttons and the stick as actions: the game's own table, rebinding and its clashes, the stick's dead zone, taking a press.</summary>
public sealed class ActionTests
{
    /// <summary>
    /// Names are in the form that InputControl parses and prints. The two empty rows are controls
    /// that parse but do nothing by default; later tests bind them as free ones.
    /// </summary>
    public static TheoryData<string, InputAction[]> Table => new()
    {
        { "Left", [InputAction.TurnLeft, InputAction.FocusPrevious] },
        { "Right", [InputAction.TurnRight, InputAction.FocusNext] },
        { "Up", [InputAction.Fire, InputAction.FocusPrevious] },
        { "Down", [InputAction.FocusNext] },
        { "Tab", [InputAction.FocusNext] },
        { "Shift+Tab", [InputAction.FocusPrevious] },
        { "Enter", [InputAction.Confirm] },
        { "Keypad Enter", [InputAction.Confirm] },
        { "P", [InputAction.Pause] },
        { "Space", [InputAction.Pause] },
        { "Escape", [InputAction.Back] },
        { "F3", [InputAction.FrameTime] },
        { "F11", [InputAction.Fullscreen] },
        { "Pad A", [InputAction.Confirm] },
        { "Pad B", [InputAction.Back] },
        { "Pad Y", [InputAction.Fire] },
        { "Pad Start", [InputAction.Pause] },
        { "Pad Left", [InputAction.TurnLeft, InputAction.FocusPrevious] },
        { "Pad Right", [InputAction.TurnRight, InputAction.FocusNext] },
        { "Pad Up", [InputAction.Fire, InputAction.FocusPrevious] },
        { "Pad Down", [InputAction.FocusNext] },
        { "Pad LB", [InputAction.TurnLeft, InputAction.FocusPrevious] },
        { "Pad RB", [InputAction.TurnRight, InputAction.FocusNext] },
        { "Stick left", [InputAction.TurnLeft] },
        { "Stick right", [InputAction.TurnRight] },
        { "A", [] },
        { "Pad X", [] },
    };

    /// <summary>
    /// One bit for each action, at the place of its enum value; no actions give 0.
    /// </summary>
    private static uint Mask(params InputAction[] actions) => actions.Aggregate(0u, (m, a) => m | (1u << (int)a));

    [Theory]
    [MemberData(nameof(Table))]
    public void The_defaults_are_the_keys_and_buttons_the_game_always_had(string control, InputAction[] actions)
    {
        Assert.True(InputControl.TryParse(control, out var c));
        Assert.Equal(control, c.Name);
        // Compares the whole mask, so an extra action on a control fails as well as a missing one.
        Assert.Equal(Mask(actions), InputBindings.Defaults().ActionsOf(c));
    }

    [Fact]
    public void A_control_doing_another_action_is_refused_and_names_it_and_a_free_one_replaces_the_actions_key()
    {
        var b = InputBindings.Defaults();
        var before = b.ToNames();

        // P already pauses, and a key may not both pause and turn, so the result names Pause as
        // the action in the way.
        Assert.Equal(new BindResult(false, InputAction.Pause), b.Bind(InputAction.TurnLeft, InputControl.Key(KeyCode.P)));

        // Left turns left too, which a focus move may share; but it also moves the focus back.
        Assert.Equal(new BindResult(false, InputAction.FocusPrevious), b.Bind(InputAction.FocusNext, InputControl.Key(KeyCode.Left)));
        // A refused bind must leave nothing half changed.
        Assert.Equal(before, b.ToNames());
        Assert.True(b.IsDefault);

        Assert.True(b.Bind(InputAction.TurnLeft, InputControl.Key(KeyCode.A)).Bound);
        Assert.Equal(Mask(InputAction.TurnLeft), b.ActionsOf(InputControl.Key(KeyCode.A)));
        // The Left key loses the turn but keeps its other action: a bind moves one action, not the
        // whole key.
        Assert.Equal(Mask(InputAction.FocusPrevious), b.ActionsOf(InputControl.Key(KeyCode.Left)));
        // The new key takes the place of the keyboard key alone; pad and stick stay. Sorting keeps
        // the test free of the order in which controls are listed.
        Assert.Equal(["A", "Pad LB", "Pad Left", "Stick left"], b.ControlsOf(InputAction.TurnLeft).Select(c => c.Name).Order(StringComparer.Ordinal));
        Assert.False(b.IsDefault);

        b.ResetToDefaults();
        Assert.True(b.IsDefault);
        Assert.Equal(before, b.ToNames());
    }

    [Fact]
    public void Bindings_read_back_by_name_are_the_same_and_what_cannot_be_used_is_left_out_and_said()
    {
        var b = InputBindings.Defaults();
        b.Bind(InputAction.TurnLeft, InputControl.Key(KeyCode.A));
        b.Bind(InputAction.Fire, InputControl.Pad(PadButton.X));
        b.Bind(InputAction.Pause, InputControl.Key(KeyCode.Backspace));
        var back = InputBindings.FromNames(b.ToNames());
        // Compared as names, the form in which bindings are read back.
        Assert.Equal(b.ToNames(), back.ToNames());

        var said = new List<string>();
        var names = new Dictionary<string, string[]>
        {
            ["turnLeft"] = ["Q", "Nonsense key"],
            ["jump"] = ["J"],
            ["fire"] = ["Escape"],
        };
        var read = InputBindings.FromNames(names, said.Add);
        // Letter key codes follow one another, so Q is A + 16. The unusable second name does not
        // cost the action its good one.
        Assert.Equal(Mask(InputAction.TurnLeft), read.ActionsOf(InputControl.Key(KeyCode.A + ('Q' - 'A'))));
        // Fire was listed but its one key belongs to Back, so it ends with no control and does not
        // fall back to its defaults.
        Assert.Empty(read.ControlsOf(InputAction.Fire));
        // Pause is not listed at all and therefore keeps its default key.
        Assert.Equal(Mask(InputAction.Pause), read.ActionsOf(InputControl.Key(KeyCode.P)));
        // One message each for the unknown key, the unknown action and the clash.
        Assert.Equal(3, said.Count);
        Assert.Contains(said, s => s.Contains("Nonsense key", StringComparison.Ordinal));
        Assert.Contains(said, s => s.Contains("jump", StringComparison.Ordinal));
        Assert.Contains(said, s => s.Contains("already does back", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stick_turns_once_each_time_it_is_pushed_past_its_dead_zone()
    {
        var scene = new Scene(log: new EngineLog(echo: false));
        var seen = new List<string>();
        scene.CreateObject("w").AddComponent(new Watcher(s => seen.Add($"{(s.Input.Pressed(InputAction.TurnLeft) ? "L" : string.Empty)}{(s.Input.Pressed(InputAction.TurnRight) ? "R" : string.Empty)}")));
        // The pushes to 0.8, 0.7 and -0.6 each give one press. Going from 0.95 to 0.6 gives none
        // because the stick has not come back; 0.2 readies it again, and -0.4 is still too small
        // to count.
        foreach (var x in new[] { 0.3f, 0.8f, 0.95f, 0.6f, 0.2f, 0.7f, -0.4f, -0.6f, -1f, 0f })
        {
            scene.Input.QueueStick(x);
            scene.Step(1 / 60f);
        }

        Assert.Equal(["", "R", "", "", "", "R", "", "L", "", ""], seen);
        Assert.Equal(InputDevice.Gamepad, scene.Input.LastDevice);
    }

    [Fact]
    public void Taking_an_action_takes_its_presses_with_all_they_do_and_leaves_the_rest()
    {
        var scene = new Scene(log: new EngineLog(echo: false));
        var seen = new List<string>();
        // The Left key does both TurnLeft and FocusPrevious, so taking the focus move takes the
        // turn with it. Without that, one press would move the menu and turn the game.
        scene.CreateObject("menu").AddComponent(new Watcher(s => s.Input.Consume(InputAction.FocusPrevious)));
        scene.CreateObject("game").AddComponent(new Watcher(s => seen.Add($"{s.Input.Pressed(InputAction.TurnLeft)} {s.Input.Pressed(InputAction.Fire)} {s.Input.Pressed(InputAction.Pause)}")));
        scene.Input.Queue(InputControl.Key(KeyCode.Left));
        // Pad Y fires without moving the focus, so its press survives; the Up key would have been
        // taken too.
        scene.Input.Queue(InputControl.Pad(PadButton.Y));
        scene.Input.Queue(InputControl.Key(KeyCode.Space));
        scene.Step(1 / 60f);
        Assert.Equal(["False True True"], seen);
        // The controls pressed stay listed in the order queued, even when their actions were
        // consumed.
        Assert.Equal(3, scene.Input.PressedControlCount);
        Assert.Equal(InputControl.Key(KeyCode.Left), scene.Input.PressedControl(0));
    }

    [Fact]
    public void A_rebound_key_does_its_new_action_and_the_old_key_no_longer_does()
    {
        var scene = new Scene(log: new EngineLog(echo: false));
        scene.Input.Bindings.Bind(InputAction.Pause, InputControl.Key(KeyCode.A + ('K' - 'A')));
        var seen = new List<bool>();
        scene.CreateObject("w").AddComponent(new Watcher(s => seen.Add(s.Input.PausePressed)));
        scene.Input.Queue(InputControl.Key(KeyCode.P));
        scene.Step(1 / 60f);
        scene.Input.Queue(InputControl.Key(KeyCode.A + ('K' - 'A')));
        scene.Step(1 / 60f);
        // This event goes through the bindings like a key press and does not name the action
        // itself, so it stops pausing once Pause has moved to K.
        scene.Input.Queue(InputEventKind.KeyPause);
        scene.Step(1 / 60f);
        Assert.Equal([false, true, false], seen);
        Assert.Equal(InputDevice.Keyboard, scene.Input.LastDevice);
    }

    [Fact]
    public void The_host_gathers_every_press_of_a_frame_however_short()
    {
        var source = new FakeSource();
        var host = new DesktopInput(source);
        var scene = new Scene(log: new EngineLog(echo: false));
        var window = new HostWindow();
        var seen = new List<string>();
        scene.CreateObject("w").AddComponent(new Watcher(s => seen.Add(
            $"{s.Input.PointerDown} {s.Input.PointerUp} {s.Input.Pressed(InputAction.TurnLeft)} {s.Input.Pressed(InputAction.FocusPrevious)} {s.Input.Pressed(InputAction.Confirm)}")));

        // Three keys pressed and let go between two frames: none is down when the frame reads them, all are in the queue.
        source.Keys.Enqueue((int)KeyCode.Left);
        source.Keys.Enqueue((int)KeyCode.Enter);
        // Left gives a turn and a focus move and Enter gives Confirm, which makes the three True
        // values in the first line seen.
        host.Queue(scene.Input, window, 960);
        scene.Step(1 / 60f);

        // Shift+Tab, and a click whose press and release both fell within the frame.
        source.Shift = true;
        // With Shift down, Tab becomes a control of its own that moves the focus back but does not
        // turn.
        source.Keys.Enqueue((int)KeyCode.Tab);
        // The source reports no press, just the release; the host must still queue both, or so
        // short a click would be lost.
        source.Released = true;
        source.Mouse = new Vector2(100f, 900f);
        host.Queue(scene.Input, window, 960);
        scene.Step(1 / 60f);
        // The mouse counts down from the top and the scene up from the bottom: 960 - 900 = 60.
        Assert.Equal(new Vector2(100f, 60f), scene.Input.PointerPosition);

        // A gamepad's button and its stick, read as they stand.
        source.Released = false;
        // The fake keeps its flags until told otherwise, so the last frame's must be cleared by
        // hand.
        source.Shift = false;
        source.Pad = true;
        source.PadPressed.Add(PadButton.LeftShoulder);
        // The stick turns but moves no focus, so the FocusPrevious seen in this frame comes from
        // the shoulder button.
        source.Stick = -0.9f;
        host.Queue(scene.Input, window, 960);
        scene.Step(1 / 60f);

        Assert.Equal(["False False True True True", "True True False True False", "False False True True False"], seen);
        Assert.Empty(source.Keys);
    }

    [Fact]
    public void While_the_window_waits_for_its_next_frame_the_input_is_gathered_every_few_milliseconds()
    {
        // A long period, so that even a loaded machine that oversleeps a slice or two still wakes
        // several times inside it.
        var pacer = new FramePacer(5);
        var calls = 0;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        pacer.Wait(() => calls++);
        // The first wait has no earlier frame to keep its distance from and returns without
        // gathering.
        Assert.Equal(0, calls);

        // The next frame is due 200 ms after the first: the wait wakes every few milliseconds to gather
        // (about fifty times on an idle machine; a busy one oversleeps, but never skips the gathering).
        pacer.Wait(() => calls++);
        // The start was read before the first wait, so a whole period lies in between; one
        // millisecond is left as slack.
        Assert.True(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= 199, "the frame is not shown early");
        Assert.True(calls >= 2, $"gathered {calls} times in a 200 ms wait");
    }

    /// <summary>
    /// Stands in for the window system. Keys and pad presses are used up as they are read, while
    /// the mouse, Shift and stick keep the value a test gave them.
    /// </summary>
    private sealed class FakeSource : IDesktopInputSource
    {
        public Queue<int> Keys { get; } = new();

        public List<PadButton> PadPressed { get; } = new();

        public bool Shift { get; set; }

        public Vector2 Mouse { get; set; }

        public bool Released { get; set; }

        public bool Pad { get; set; }

        public float Stick { get; set; }

        public bool ShiftDown => Shift;

        public Vector2 MousePosition => Mouse;

        public float WheelMove => 0f;

        public bool MousePressed => false;

        public bool MouseDown => false;

        public bool MouseReleased => Released;

        public bool PadAvailable => Pad;

        public float PadStickX => Stick;

        public bool WindowFocused => true;

        /// <summary>
        /// Zero means that no key is left, which ends the host's reading.
        /// </summary>
        public int NextKeyPressed() => Keys.Count > 0 ? Keys.Dequeue() : 0;

        public bool PadButtonPressed(PadButton button)
        {
            var pressed = PadPressed.Contains(button);
            // Taken out on reading, so one press is reported once and not again in the next frame.
            PadPressed.Remove(button);
            return pressed;
        }
    }

    private sealed class Watcher(Action<Scene> look) : Component
    {
        protected override void Start() => look(Scene);

        protected override void Update()
        {
            // Start has already looked during the first step; a second look there would add an
            // entry and shift the expected lists.
            if (Scene.StepIndex > 1)
            {
                look(Scene);
            }
        }
    }
}
