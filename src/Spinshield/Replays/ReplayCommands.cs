using System.Globalization;
using System.Text;
using Spinshield.Data;
using Spinshield.Platform.GameServices;
using Spinshield.SceneSetup;

namespace Spinshield.Replays;

/// <summary>
/// The "replay" commands on the runs kept in the local services store, and on replay files:
/// list, export, import and check (play opens the window, see <see cref="GameRunner"/>). Looking
/// (list, export, check) creates nothing and may run beside a game; import holds the data directory.
/// A refused file changes nothing and is one line on standard error with exit 1; a bad argument
/// exits 2 (see <see cref="ExitCodes"/>).
/// </summary>
public sealed class ReplayCommands
{
    private readonly StoreCommandAccess store;
    private readonly TextWriter output;
    private readonly string contentDirectory;

    public ReplayCommands(string? dataDirectory, TextWriter output, TextWriter error, string? contentDirectory = null)
    {
        this.output = output ?? throw new ArgumentNullException(nameof(output));
        store = new StoreCommandAccess(dataDirectory, error ?? throw new ArgumentNullException(nameof(error)));
        this.contentDirectory = contentDirectory ?? GameContent.DefaultDirectory;
    }

    /// <summary>The kept runs, newest first: id, mode, sides or chapter, result, date and length.</summary>
    public int List() => Read(db =>
    {
        var runs = db?.Replays.List() ?? [];
        if (runs.Count == 0)
        {
            output.WriteLine($"No runs kept yet in {Directory}.");
            return ExitCodes.Success;
        }

        output.WriteLine("   id  mode     run                                     date                  length");
        foreach (var r in runs)
        {
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{r.Id,5}  {r.Mode,-7}  {r.Summary,-38}  {r.RecordedAt.UtcDateTime:yyyy-MM-dd HH:mm}Z  {Length(r.Frames),7}{(r.Pinned ? "  kept" : string.Empty)}"));
        }

        return ExitCodes.Success;
    });

    /// <summary>Writes a kept run to a replay file.</summary>
    public int Export(long id, string file)
    {
        if (CommandLineChecks.OutputFile("replay export FILE", file, Directory) is { } problem)
        {
            return Usage(problem);
        }

        return Read(db =>
        {
            var text = db?.Replays.Text(id);
            if (text == null)
            {
                return Usage(string.Create(CultureInfo.InvariantCulture, $"replay export ID {id}: no run with that id is kept (see replay list)."));
            }

            try
            {
                // Checked again on the file really opened: a link made onto the store since is refused untouched.
                using var stream = StorePaths.OpenOutput(file, Directory);
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
            catch (Engine.Files.FileRefusedException e)
            {
                return Usage($"replay export FILE \"{file}\": {e.Message}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Usage($"replay export FILE \"{file}\": cannot be written ({e.Message}).");
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Exported run {id} ({text.Length} bytes) to {file}."));
            return ExitCodes.Success;
        });
    }

    /// <summary>Keeps a replay file's run in the store, once it reads as a sound replay and plays again to its recorded result.</summary>
    public int Import(string file)
    {
        if (CommandLineChecks.InputFile("replay import FILE", file) is { } problem)
        {
            return Usage(problem);
        }

        if (Load(file) is not { } replay)
        {
            return ExitCodes.RefusedContent;
        }

        // Played through before it is kept: a forged result or a run of other rules would otherwise
        // take a side count's or a chapter's best place in the store.
        if (LoadContent() is not { } content)
        {
            return ExitCodes.RefusedContent;
        }

        if (!ReplayRun.Check(replay, content).Matches)
        {
            return Refuse(ReplayVerdict.MismatchText);
        }

        var text = replay.Write();
        return Change(db =>
        {
            var id = db.Replays.Keep(replay.Mode, RunRecorder.Group(replay), RunRecorder.Rank(replay), RunRecorder.Summary(replay), replay.Result.Frames, text);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Imported {file} as run {id}."));
            return ExitCodes.Success;
        });
    }

    /// <summary>Plays a replay file again headless; 0 when it comes to its recorded result, 1 when not.</summary>
    public int Check(string file)
    {
        if (CommandLineChecks.InputFile("replay check FILE", file) is { } problem)
        {
            return Usage(problem);
        }

        if (Load(file) is not { } replay)
        {
            return ExitCodes.RefusedContent;
        }

        if (LoadContent() is not { } content)
        {
            return ExitCodes.RefusedContent;
        }

        var verdict = ReplayRun.Check(replay, content);
        output.WriteLine("recorded:   " + verdict.Recorded.Describe());
        output.WriteLine("re-played:  " + (verdict.Simulated?.Describe() ?? "the run did not end where it was recorded to"));
        if (verdict.Matches)
        {
            output.WriteLine("The replay matches.");
            return ExitCodes.Success;
        }

        var why = verdict.ContentMatches ? "the re-played run comes to another result" : "it was recorded with other rules (content " + replay.Content + ")";
        return Refuse($"{ReplayVerdict.MismatchText}: {why}.");
    }

    /// <summary>Reads a replay file, or writes the one line that refuses it and returns null.</summary>
    private ReplayFile? Load(string file)
    {
        try
        {
            return ReplayFile.Load(file);
        }
        catch (ReplayFormatException e)
        {
            Refuse($"{file}: not a replay this game can play: {e.Message}.");
            return null;
        }
    }

    /// <summary>The game's content the runs are played on, or null once the line that says it is damaged is written.</summary>
    private GameContent? LoadContent()
    {
        try
        {
            return GameContent.Load(contentDirectory);
        }
        catch (ContentException e)
        {
            Refuse("The game's content is damaged: " + e.Message);
            return null;
        }
    }

    private static string Length(int frames)
    {
        var seconds = frames / 60;
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
    }

    private string Directory => store.Directory;

    private int Read(Func<ServicesDatabase?, int> work) => store.Read(work);

    private int Change(Func<ServicesDatabase, int> work) => store.Change(work);

    private int Refuse(string reason) => store.Refuse(reason);

    private int Usage(string problem) => store.Usage(problem);
}
