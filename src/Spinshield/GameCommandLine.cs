/*
 * Turns the program's arguments into one run of the game or one command on the player's store, and
 * returns the exit code. Run builds the options and the root command, hangs the save, emblem and
 * replay command trees under it, parses once, and invokes the action of the command that was
 * named. The actions check their values before any work starts and stop at the first problem.
 * Usage and ResolveDataDirectory write the error line, and the caller passes on the bad-argument
 * code. The two writers and the one --data-dir option object are handed to the commands that need
 * them, so they share the same streams and the same directory rule.
 */
using System.CommandLine;
using Spinshield.Data;
using Spinshield.Platform.GameServices;
using Spinshield.SceneSetup;

namespace Spinshield;

/// <summary>
/// The command line: play (in a window, or --headless), and the "save" commands on the player's
/// saved game. --data-dir applies to every command. Every bad argument is one line on standard
/// error naming the argument and its problem, and exit code 2; see <see cref="ExitCodes"/>.
/// </summary>
public static class GameCommandLine
{
    /// <summary>
    /// Null writers fall back to the console; a caller that passes its own gets help, version and
    /// error text there too. The result is the invoked action's exit code, or the bad-argument code
    /// when parsing fails and no action runs.
    /// </summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        output ??= Console.Out;
        error ??= Console.Error;

        // The option objects double as keys: the actions below read each value by passing the same
        // object to GetValue, so they stay in locals that the lambdas capture.
        var headless = new Option<bool>("--headless") { Description = "Run without a window, at a fixed frame time, as fast as possible." };
        var frames = new Option<int>("--frames") { Description = "Number of frames to run (headless: default until the script ends; with --screenshot: the frame to save)." };
        // Without --seed the tick count is taken, so runs normally differ; pass a seed to repeat
        // one.
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random generator.", DefaultValueFactory = _ => Environment.TickCount };
        var script = new Option<string?>("--script") { Description = "Input script: one event a line, FRAME COMMAND [ARGS]." };
        var screen = new Option<string?>("--screen") { Description = "Screen size WxH in pixels (headless default 1080x1920; a window by default fits the screen: the largest portrait 9:16 that fits, or its remembered size)." };
        // Recursive lets the option stand after a subcommand as well, as in "save show --data-dir
        // DIR". The subcommands receive this same object, since a second option of the same name
        // would hold its own value.
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Directory of the local game-services store (default: $XDG_DATA_HOME/spinshield, else ~/.local/share/spinshield). One game at a time may run on it.",
            Recursive = true,
        };
        // An array, so the option can be repeated to make several steps fail in one run.
        var fail = new Option<string[]>("--fail") { Description = "Make a service step fail: signin, open, read or commit, optionally STEP@N (from the N-th call on) or STEP@N..M (calls N to M only); ads makes every rewarded video fail." };
        var log = new Option<string?>("--log") { Description = "Also write the engine log to this file (never the store's own files)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of frame --frames to this file, then exit." };
        var debugConsole = new Option<bool>("--debug-console") { Description = "Show the on-screen debug console." };
        var msaa = new Option<bool>("--msaa") { Description = "Anti-aliasing: smooth edges with 4x multisampling (for a real graphics card; off by default, edges are smoothed without it)." };
        var frameTimes = new Option<string?>("--frame-times") { Description = "In a window: write each frame's start, work and length in milliseconds, and the CPU time the frame and its work took, to this file when the run ends (for measuring smoothness)." };
        var services = new Option<string?>("--services") { Description = "Play with the online services server at this address (http:// or https://): saves, scores, achievements and events go to the local store first, then to the server." };
        var crashAtFrame = new Option<int>("--crash-at-frame") { Hidden = true, Description = "Stop on an unexpected error in frame N (for testing the crash report)." };
        var libraryFrameCap = new Option<bool>("--library-frame-cap") { Hidden = true, Description = "In a window: hold 60 frames a second with the drawing library's busy-waiting frame cap instead of the game's pacer (for comparing the two)." };
        var puzzle = new Option<bool>("--puzzle") { Description = "Start straight on the puzzle board (no menu; the saved game is neither read nor written). Escape leaves." };

        var root = new RootCommand("Spinshield: turn the shape so every ball meets the side of its colour.\n\n" + ExitCodes.Description);
        // An option left out of this array is unknown to the parser, and using it on the command
        // line becomes a parse error. Hidden ones belong here too: Hidden only keeps them out of
        // the help.
        foreach (var o in new Option[] { headless, frames, seed, script, screen, dataDir, fail, log, screenshot, debugConsole, msaa, puzzle, crashAtFrame, libraryFrameCap, services, frameTimes })
        {
            root.Options.Add(o);
        }

        // Runs when no subcommand is named. The plain values are copied first; those that need
        // parsing or checking follow, and nothing starts until all have passed.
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
                Msaa = parse.GetValue(msaa),
                Puzzle = parse.GetValue(puzzle),
                CrashAtFrame = parse.GetValue(crashAtFrame),
                LibraryFrameCap = parse.GetValue(libraryFrameCap),
                FrameTimesPath = parse.GetValue(frameTimes),
            };
            // An absent --frames reads as 0, so 0 has to pass; -1 is refused here.
            if (options.Frames < 0)
            {
                return Usage(error, $"--frames {options.Frames}: must be 0 (until the end) or more.");
            }

            if (parse.GetValue(services) is { } servicesText)
            {
                if (!Uri.TryCreate(servicesText, UriKind.Absolute, out var servicesUrl) || (servicesUrl.Scheme != Uri.UriSchemeHttp && servicesUrl.Scheme != Uri.UriSchemeHttps))
                {
                    return Usage(error, $"--services \"{servicesText}\": must be an http:// or https:// address, for example http://127.0.0.1:5080.");
                }

                options.ServicesUrl = servicesUrl;
            }

            // Width and height are set only when --screen is given; otherwise the options keep
            // their initial values, which leaves the default size to the run.
            var screenText = parse.GetValue(screen);
            if (screenText != null)
            {
                if (!GameOptions.TryParseScreen(screenText, out var w, out var h))
                {
                    return Usage(error, $"--screen \"{screenText}\": must be WIDTHxHEIGHT, for example 1080x1920.");
                }

                options.ScreenWidth = w;
                options.ScreenHeight = h;
            }

            // The reason has already been written by ResolveDataDirectory, so the code is returned
            // directly; going through Usage would print a second line. The resolved path serves
            // the output checks below, while the options keep the text as given.
            if (ResolveDataDirectory(options.DataDirectory, error) is not { } directory)
            {
                return ExitCodes.BadArgument;
            }

            // The ?? chain stops at the first problem, so only one is reported even when several
            // paths are bad. Output paths are checked against the data directory to keep them off
            // the store's files. The clash of --headless with --screenshot comes last, so it shows
            // only when every path has passed.
            var problem = CommandLineChecks.InputFile("--script", options.ScriptPath)
                ?? CommandLineChecks.OutputFile("--log", options.LogPath, directory)
                ?? CommandLineChecks.OutputFile("--screenshot", options.ScreenshotPath, directory)
                ?? CommandLineChecks.OutputFile("--frame-times", options.FrameTimesPath, directory)
                ?? (options.Headless && options.ScreenshotPath != null
                    ? "--screenshot: a headless run draws nothing, so there is no picture to save; leave out --headless to take one."
                    : null);
            return problem != null ? Usage(error, problem) : GameRunner.Run(options, output, error);
        });

        // --version: the game's own line, with the commit it was built from.
        foreach (var version in root.Options.OfType<VersionOption>())
        {
            // RootCommand brings its own version option, which is why it is looked up by type;
            // only its action is replaced.
            version.Action = new PrintLine(output, GameVersion.Line);
        }

        root.Subcommands.Add(SaveCommand(dataDir, output, error));
        root.Subcommands.Add(EmblemCommand(dataDir, error));
        root.Subcommands.Add(ReplayCommand(dataDir, output, error));

        // "@FILE" is an argument like any other: response files are not read, so no file's
        // content is ever taken for arguments (or echoed back in an error).
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Only the first parse error is shown, to keep to one line. Returning here also keeps
        // Invoke from printing the library's own error report with the help text.
        if (parsed.Errors.Count > 0)
        {
            return Usage(error, parsed.Errors[0].Message.Trim() + " (see --help)");
        }

        // Without this configuration the library would write its help to the console, even when
        // the caller passed writers of its own.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    private static Command SaveCommand(Option<string?> dataDir, TextWriter output, TextWriter error)
    {
        // The data directory is checked once for every save command; null stops the command.
        SaveCommands? Commands(ParseResult parse)
        {
            // Resolving here is only a check: SaveCommands gets the directory as it was given, not
            // the resolved path.
            var given = parse.GetValue(dataDir);
            return ResolveDataDirectory(given, error) == null ? null : new SaveCommands(given, output, error);
        }

        var save = new Command("save", "Look at or change the player's saved game in the local services store. show, export and history only read (also while a game runs); import and restore refuse while a game runs on the store.");

        var show = new Command("show", "Print the save text and its decoded fields; creates nothing when there is no store.");
        // When Commands returns null the ?. skips the call and the ?? supplies the bad-argument
        // code; otherwise the method's own exit code passes through. The other save commands
        // follow the same pattern.
        show.SetAction(parse => Commands(parse)?.Show() ?? ExitCodes.BadArgument);

        var exportFile = new Argument<string>("FILE") { Description = "The file to write the saved bytes to (never the store's own files)." };
        var export = new Command("export", "Write the saved bytes to a file.") { exportFile };
        // The null-forgiving mark holds because FILE is required: leaving it out is a parse error,
        // and Run returns before this action.
        export.SetAction(parse => Commands(parse)?.Export(parse.GetValue(exportFile)!) ?? ExitCodes.BadArgument);

        var importFile = new Argument<string>("FILE") { Description = "A file holding a save text (at most 64 KiB)." };
        var import = new Command("import", "Make a file's save text the saved game (a new version); refused when it does not decode.") { importFile };
        import.SetAction(parse => Commands(parse)?.Import(parse.GetValue(importFile)!) ?? ExitCodes.BadArgument);

        var history = new Command("history", "List the kept versions of the saved game, newest first.");
        history.SetAction(parse => Commands(parse)?.History() ?? ExitCodes.BadArgument);

        var versionArgument = new Argument<int>("N") { Description = "The version to restore (see save history)." };
        var restore = new Command("restore", "Make a kept version the saved game again (as a new version).") { versionArgument };
        // A version that is not an integer, such as "abc", is already refused by the parser and
        // never gets here.
        restore.SetAction(parse => Commands(parse)?.Restore(parse.GetValue(versionArgument)) ?? ExitCodes.BadArgument);

        foreach (var c in new[] { show, export, import, history, restore })
        {
            save.Subcommands.Add(c);
        }

        return save;
    }

    /// <summary>
    /// "emblem SIZE FILE", not in the help: the game's emblem (the window's icon) as a SIZE × SIZE PNG,
    /// made headless; the packages' icons are exported with it when they are built.
    /// </summary>
    private static Command EmblemCommand(Option<string?> dataDir, TextWriter error)
    {
        var size = new Argument<int>("SIZE") { Description = "Width and height in pixels (16 to 1024)." };
        var file = new Argument<string>("FILE") { Description = "The PNG file to write." };
        var emblem = new Command("emblem", "Write the game's emblem as a PNG.") { size, file };
        emblem.Hidden = true;
        emblem.SetAction(parse =>
        {
            var pixels = parse.GetValue(size);
            var path = parse.GetValue(file)!;
            // Both ends are allowed: 16 and 1024 pass, 15 and 1025 do not. Testing first avoids
            // loading content for a picture that would not be made.
            if (pixels is < 16 or > 1024)
            {
                return Usage(error, $"emblem {pixels}: the size must be 16 to 1024 pixels.");
            }

            // Never over the player's store, as any other output.
            if (ResolveDataDirectory(parse.GetValue(dataDir), error) is not { } directory)
            {
                return ExitCodes.BadArgument;
            }

            if (CommandLineChecks.OutputFile("emblem FILE", path, directory) is { } problem)
            {
                return Usage(error, problem);
            }

            // Unusable content is not the caller's mistake, so it has its own exit code. OneLine
            // keeps the message to a single line.
            GameContent content;
            try
            {
                content = GameContent.Load(GameContent.DefaultDirectory);
            }
            catch (ContentException e)
            {
                error.WriteLine(CommandLineChecks.OneLine($"The game's content cannot be used: {e.Message}"));
                return ExitCodes.RefusedContent;
            }

            // The range leaves out the first colour and needs the list to have at least one entry.
            // Painting comes before the file is opened, so a failure here leaves no file behind.
            var picture = Presentation.IconPainter.Emblem(content.Shape.colors[1..], content.Palette.Backdrop, pixels);
            try
            {
                // The store's directory is passed again so the refusal also applies at the moment
                // of opening. The stream is disposed inside the try, so an error while closing it
                // is caught below as well.
                using var stream = StorePaths.OpenOutput(path, directory);
                Engine.Rendering.PngEncoder.Write(picture, stream);
                return ExitCodes.Success;
            }
            catch (Engine.Files.FileRefusedException e)
            {
                return Usage(error, $"emblem FILE \"{path}\": {e.Message}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Only the failures a path or disk can cause become a usage line; any other
                // exception travels on to the caller.
                return Usage(error, $"emblem FILE \"{path}\": cannot be written ({e.Message}).");
            }
        });
        return emblem;
    }

    private static Command ReplayCommand(Option<string?> dataDir, TextWriter output, TextWriter error)
    {
        Replays.ReplayCommands? Commands(ParseResult parse)
        {
            // The same check as for the save commands: a null result means the reason is already
            // on the error writer.
            var given = parse.GetValue(dataDir);
            return ResolveDataDirectory(given, error) == null ? null : new Replays.ReplayCommands(given, output, error);
        }

        var replay = new Command("replay", "The runs kept in the local services store, and replay files: list, export, import, play (in the window), check (headless).");

        var list = new Command("list", "List the kept runs, newest first: id, mode, sides or chapter, result, date and length.");
        list.SetAction(parse => Commands(parse)?.List() ?? ExitCodes.BadArgument);

        var idArgument = new Argument<long>("ID") { Description = "The kept run (see replay list)." };
        var exportFile = new Argument<string>("FILE") { Description = "The replay file to write (never the store's own files)." };
        var export = new Command("export", "Write a kept run to a replay file.") { idArgument, exportFile };
        export.SetAction(parse => Commands(parse)?.Export(parse.GetValue(idArgument), parse.GetValue(exportFile)!) ?? ExitCodes.BadArgument);

        var importFile = new Argument<string>("FILE") { Description = "A replay file (at most 1 MiB)." };
        var import = new Command("import", "Keep a replay file's run in the store; refused when it is not a sound replay.") { importFile };
        import.SetAction(parse => Commands(parse)?.Import(parse.GetValue(importFile)!) ?? ExitCodes.BadArgument);

        var checkFile = new Argument<string>("FILE") { Description = "A replay file." };
        var check = new Command("check", "Play a replay file again headless, as fast as it goes: exit 0 when it comes to its recorded result, 1 when not.") { checkFile };
        check.SetAction(parse => Commands(parse)?.Check(parse.GetValue(checkFile)!) ?? ExitCodes.BadArgument);

        var playFile = new Argument<string>("FILE") { Description = "A replay file." };
        // The default of 1 lets play run without --speed, since the check below would refuse the 0
        // an absent int otherwise gives.
        var speed = new Option<int>("--speed") { Description = "Frames of the run a frame at the start: 1, 2 or 4.", DefaultValueFactory = _ => 1 };
        var quitAtEnd = new Option<bool>("--quit-at-end") { Description = "Quit once the run has ended, writing its end state as a dump line." };
        // The root's --script is not recursive, so it does not reach this command; play needs an
        // option object of its own under that name.
        var playScript = new Option<string?>("--script") { Description = "An input script for the viewer's controls (clicks, keys, screenshots)." };
        var play = new Command("play", "Watch a replay file in the window (nothing of the player's record changes).") { playFile, speed, quitAtEnd, playScript };
        play.SetAction(parse =>
        {
            var s = parse.GetValue(speed);
            if (s is not (1 or 2 or 4))
            {
                return Usage(error, $"--speed {s}: must be 1, 2 or 4.");
            }

            // The replay file is checked before the script, and the window opens only when both
            // pass. Unlike its sibling commands, play does not go through Commands, so no data
            // directory is resolved here.
            var problem = CommandLineChecks.InputFile("replay play FILE", parse.GetValue(playFile)) ?? CommandLineChecks.InputFile("--script", parse.GetValue(playScript));
            return problem != null ? Usage(error, problem) : GameRunner.PlayReplay(parse.GetValue(playFile)!, output, error, s, parse.GetValue(quitAtEnd), parse.GetValue(playScript));
        });

        foreach (var c in new[] { list, export, import, play, check })
        {
            replay.Subcommands.Add(c);
        }

        return replay;
    }

    /// <summary>The data directory the run will use (checked), or null after writing why it cannot be used.</summary>
    private static string? ResolveDataDirectory(string? given, TextWriter error)
    {
        // There are two stages: this check returns its problem as text, which is written
        // unchanged, and Resolve below reports by throwing, where the option's name is put in
        // front. Either way one line is written and null tells the caller to stop.
        var problem = CommandLineChecks.DataDirectory(given);
        if (problem != null)
        {
            error.WriteLine(problem);
            return null;
        }

        try
        {
            return PlayerDataDirectory.Resolve(given);
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine("--data-dir: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Returns the code so that a caller can report and leave in one statement. OneLine matters
    /// because the text often quotes the user's argument, which may itself contain a line break.
    /// </summary>
    private static int Usage(TextWriter error, string line)
    {
        error.WriteLine(CommandLineChecks.OneLine(line));
        return ExitCodes.BadArgument;
    }

    /// <summary>
    /// Holds the writer given to Run, so --version prints to the same place as everything else.
    /// </summary>
    private sealed class PrintLine(TextWriter output, string line) : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            output.WriteLine(line);
            return ExitCodes.Success;
        }
    }
}
