namespace Spinshield.Engine.Hosting;

public sealed class HeadlessOptions
{
    /// <summary>Frames to run; 0 runs until the script's last event (at least one frame).</summary>
    public int Frames { get; set; }

    public float DeltaTime { get; set; } = 1f / 60f;

    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;

    public InputScript Script { get; set; } = InputScript.Empty;

    public IScriptTarget? Target { get; set; }

    public TextWriter? Output { get; set; }

    /// <summary>Feeds the script in (so the caller can ask it afterwards how the steps went); made from <see cref="Script"/>, <see cref="Target"/> and <see cref="Output"/> when null.</summary>
    public ScriptPlayer? Player { get; set; }
}

/// <summary>
/// Runs the scene without a window at a fixed frame time, as fast as the CPU goes. The same seed,
/// screen size and script give the same run, frame for frame.
/// </summary>
public static class HeadlessHost
{
    /// <returns>The number of frames run.</returns>
    public static int Run(Scene scene, HeadlessOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        scene.Input.ScreenWidth = options.ScreenWidth;
        scene.Input.ScreenHeight = options.ScreenHeight;
        var frames = options.Frames > 0 ? options.Frames : Math.Max(1, options.Script.LastFrame);
        var player = options.Player ?? new ScriptPlayer(options.Script, options.Target, options.Output);
        var frame = 0;
        while (frame < frames && !scene.QuitRequested)
        {
            frame++;
            player.BeforeStep(scene, frame);
            scene.Step(options.DeltaTime);
            player.AfterStep();
        }

        return frame;
    }
}
