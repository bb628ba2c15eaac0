namespace Spinshield.Engine.Hosting;

/// <summary>What a script needs from the program around the scene: button clicks by label and state dumps.</summary>
public interface IScriptTarget
{
    /// <summary>Clicks the shown, interactable button whose label reads so; false when there is none.</summary>
    bool Click(string label);

    /// <summary>One JSON object describing the game's state.</summary>
    string Dump();
}

/// <summary>
/// Feeds a script into a scene frame by frame. Pointer and key events are queued before the
/// frame's step; clicks also run before it; dumps are taken after it, so they show the frame's result.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly InputScript script;
    private readonly IScriptTarget? target;
    private readonly TextWriter output;
    private int next;
    private int afterStepFrom;

    public ScriptPlayer(InputScript script, IScriptTarget? target, TextWriter? output = null)
    {
        this.script = script ?? throw new ArgumentNullException(nameof(script));
        this.target = target;
        this.output = output ?? Console.Out;
    }

    /// <summary>Screenshots the script asked for in the frame just stepped (for hosts that can draw).</summary>
    public string? PendingScreenshot { get; private set; }

    public bool Finished => next >= script.Events.Count;

    /// <summary>
    /// Steps that could not be carried out (a button not shown, a position off the screen), each
    /// reported in the log with its script line; the run goes on, and its caller ends it as failed.
    /// </summary>
    public int FailedSteps { get; private set; }

    /// <summary>Queues this frame's input; call before <see cref="Scene.Step"/>.</summary>
    public void BeforeStep(Scene scene, int frame)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var events = script.Events;
        afterStepFrom = next;
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next];
            switch (e.Command)
            {
                case ScriptCommand.Down:
                    if (OnScreen(scene, e))
                    {
                        scene.Input.Queue(InputEventKind.PointerDown, e.X, e.Y);
                    }

                    break;
                case ScriptCommand.Move:
                    if (OnScreen(scene, e))
                    {
                        scene.Input.Queue(InputEventKind.PointerMove, e.X, e.Y);
                    }

                    break;
                case ScriptCommand.Up:
                    scene.Input.Queue(InputEventKind.PointerUp);
                    break;
                case ScriptCommand.Key:
                    scene.Input.Queue(InputScript.KeyNames[e.Argument]);
                    break;
                case ScriptCommand.Press:
                    if (InputControl.TryParse(e.Argument, out var control))
                    {
                        scene.Input.Queue(control);
                    }

                    break;
                case ScriptCommand.Do:
                    var parts = e.Argument.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (InputBindings.TryParseMask(parts[0], out var mask) && InputBindings.TryParseDevice(parts[1], out var device))
                    {
                        scene.Input.Queue(InputEvent.Did(mask, device));
                    }

                    break;
                case ScriptCommand.Stick:
                    scene.Input.QueueStick(e.X);
                    break;
                case ScriptCommand.Screen:
                    scene.Input.ScreenWidth = (int)e.X;
                    scene.Input.ScreenHeight = (int)e.Y;
                    scene.DisplayResolution = new System.Numerics.Vector2(e.X, e.Y);
                    break;
                case ScriptCommand.Focus:
                    scene.Input.Queue(e.Argument == "lost" ? InputEventKind.FocusLost : InputEventKind.FocusGained);
                    break;
                case ScriptCommand.Click:
                    if (target == null || !target.Click(e.Argument))
                    {
                        Fail(scene, e, $"no shown, interactable button \"{e.Argument}\"");
                    }

                    break;
            }

            next++;
        }
    }

    private bool OnScreen(Scene scene, ScriptEvent e)
    {
        var (w, h) = (scene.Input.ScreenWidth, scene.Input.ScreenHeight);
        if (e.X >= 0 && e.Y >= 0 && e.X < w && e.Y < h)
        {
            return true;
        }

        Fail(scene, e, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the position ({e.X}, {e.Y}) is off the {w} x {h} screen"));
        return false;
    }

    private void Fail(Scene scene, ScriptEvent e, string problem)
    {
        FailedSteps++;
        scene.Log.Write($"script line {e.Line}: {problem}; the step was not carried out");
    }

    /// <summary>Writes this frame's dumps and notes its screenshot; call after <see cref="Scene.Step"/>.</summary>
    public void AfterStep()
    {
        PendingScreenshot = null;
        var events = script.Events;
        for (var i = afterStepFrom; i < next; i++)
        {
            if (events[i].Command == ScriptCommand.Dump)
            {
                output.WriteLine(target?.Dump() ?? "{}");
            }
            else if (events[i].Command == ScriptCommand.Screenshot)
            {
                PendingScreenshot = events[i].Argument;
            }
        }
    }
}
