using System.Globalization;
using Spinshield.Engine.Hosting;
using Spinshield.Engine.Showcase;

// Usage: Spinshield.Engine.Showcase [--screenshot FILE] [--frame N] [--frames N] [--size WxH]
var options = new DesktopHostOptions { Title = "Spinshield engine showcase" };
for (var i = 0; i + 1 < args.Length; i += 2)
{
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
            var wh = args[i + 1].Split('x');
            options.Width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            options.Height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine($"Unknown option '{args[i]}'.");
            return 2;
    }
}

var parts = ShowcaseScene.Build();
return DesktopHost.Run(parts.Scene, options);
