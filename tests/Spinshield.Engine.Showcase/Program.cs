/*
 * Turns the command line into host options and two scene switches, then builds the showcase scene
 * and runs it, with the host's result as the exit code. A usage error returns 2 before any scene
 * is built.
 */
using System.Globalization;
using Spinshield.Engine.Hosting;
using Spinshield.Engine.Showcase;

// Usage: Spinshield.Engine.Showcase [--screenshot FILE] [--frame N] [--frames N] [--size WxH] [--picture] [--sprites] [--whole]
var options = new DesktopHostOptions { Title = "Spinshield engine showcase" };
var picture = false;
var sprites = false;
// Steps over an option and its value; a flag takes one back, so a flag at 0 goes to -1 and the
// loop resumes at 1.
for (var i = 0; i < args.Length; i += 2)
{
    // Flags without a value.
    switch (args[i])
    {
        case "--picture":
            picture = true;
            i--;
            continue;
        case "--sprites":
            sprites = true;
            i--;
            continue;
        case "--whole":
            // Every quad drawn whole, to compare with the trimmed drawing.
            options.TrimSprites = false;
            i--;
            continue;
    }

    // Flags have already continued, so the last argument lacks a value here, even when the option
    // is unknown.
    if (i + 1 == args.Length)
    {
        Console.Error.WriteLine($"The option '{args[i]}' needs a value.");
        return 2;
    }

    switch (args[i])
    {
        case "--screenshot":
            options.ScreenshotPath = args[i + 1];
            break;
        case "--frame":
            options.ScreenshotFrame = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--frames":
            options.MaxFrames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--size":
            // "800x600" gives 800 and 600; the separator must be a lower-case x.
            var wh = args[i + 1].Split('x');
            options.Width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            options.Height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine($"Unknown option '{args[i]}'.");
            return 2;
    }
}

var parts = ShowcaseScene.Build(picture: picture, sprites: sprites);
return DesktopHost.Run(parts.Scene, options);
