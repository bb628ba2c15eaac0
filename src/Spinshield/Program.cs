using System.CommandLine;
using Spinshield;

var headless = new Option<bool>("--headless") { Description = "Run without a window, at a fixed frame time, as fast as possible." };
var frames = new Option<int>("--frames") { Description = "Number of frames to run (headless: default until the script ends; with --screenshot: the frame to save)." };
var seed = new Option<int>("--seed") { Description = "Seed of the game's random generator.", DefaultValueFactory = _ => Environment.TickCount };
var script = new Option<string?>("--script") { Description = "Input script: one event a line, FRAME COMMAND [ARGS]." };
var screen = new Option<string?>("--screen") { Description = "Screen size WxH in pixels (headless default 1080x1920, window default 540x960)." };
var dataDir = new Option<string?>("--data-dir") { Description = "Directory of the local game-services store (default: $XDG_DATA_HOME/spinshield)." };
var fail = new Option<string[]>("--fail") { Description = "Make a service step fail: signin, open, read or commit, optionally @N (from the N-th call on).", AllowMultipleArgumentsPerToken = false };
var log = new Option<string?>("--log") { Description = "Also write the engine log to this file." };
var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of frame --frames to this file, then exit." };
var debugConsole = new Option<bool>("--debug-console") { Description = "Show the on-screen debug console." };

var root = new RootCommand("Spinshield: turn the shape so every ball meets the side of its colour.");
foreach (var o in new Option[] { headless, frames, seed, script, screen, dataDir, fail, log, screenshot, debugConsole })
{
    root.Options.Add(o);
}

root.SetAction(parse =>
{
    var options = new GameOptions
    {
        Headless = parse.GetValue(headless),
        Frames = parse.GetValue(frames),
        Seed = parse.GetValue(seed),
        ScriptPath = parse.GetValue(script),
        DataDirectory = parse.GetValue(dataDir),
        Failures = parse.GetValue(fail) ?? Array.Empty<string>(),
        LogPath = parse.GetValue(log),
        ScreenshotPath = parse.GetValue(screenshot),
        DebugConsole = parse.GetValue(debugConsole),
    };
    var screenText = parse.GetValue(screen);
    if (screenText != null)
    {
        if (!GameOptions.TryParseScreen(screenText, out var w, out var h))
        {
            Console.Error.WriteLine($"--screen must be WIDTHxHEIGHT, for example 1080x1920 (got '{screenText}').");
            return 2;
        }

        options.ScreenWidth = w;
        options.ScreenHeight = h;
    }

    return GameRunner.Run(options);
});

return root.Parse(args).Invoke();
