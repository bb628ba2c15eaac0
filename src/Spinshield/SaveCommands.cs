using System.Globalization;
using System.Text;
using Spinshield.Data;
using Spinshield.Engine.Rendering;
using Spinshield.Platform.GameServices;
using Spinshield.SceneSetup;
using Spinshield.Services;
using Spinshield.State;

namespace Spinshield;

/// <summary>
/// The "save" commands: look at, export, import, list and restore the player's cloud save as the
/// local services store keeps it. Looking (show, export, history) creates nothing and may run
/// beside a game; changing (import, restore) holds the data directory, so it is refused while a
/// game runs there. A refusal changes nothing and writes its reason as one line on standard error:
/// exit 1 for a save text refused, 2 for a bad argument (see <see cref="ExitCodes"/>).
/// </summary>
public sealed class SaveCommands
{
    private readonly StoreCommandAccess store;
    private readonly TextWriter output;
    private readonly string contentDirectory;

    public SaveCommands(string? dataDirectory, TextWriter output, TextWriter error, string? contentDirectory = null)
    {
        this.output = output ?? throw new ArgumentNullException(nameof(output));
        store = new StoreCommandAccess(dataDirectory, error ?? throw new ArgumentNullException(nameof(error)));
        this.contentDirectory = contentDirectory ?? GameContent.DefaultDirectory;
    }

    /// <summary>The save text and its decoded fields.</summary>
    public int Show() => Read(db =>
    {
        // Measured before it is read: a huge blob is refused without loading it.
        if (TooLong(db?.SavedGames.Length(PlayServicesManager.SaveName) ?? 0) is { } tooLong)
        {
            return Refuse($"The saved text {tooLong}; it is not shown.");
        }

        var saved = db?.SavedGames.Read(PlayServicesManager.SaveName);
        if (saved == null || saved.Data.Length == 0)
        {
            output.WriteLine($"No saved game yet in {Directory}: the next start there begins a new player.");
            return ExitCodes.Success;
        }

        output.WriteLine($"Saved {IsoDate(saved.SavedAt)}, {saved.Data.Length} bytes:");
        output.WriteLine(CommandLineChecks.OneLine(Encoding.UTF8.GetString(saved.Data)));
        var (record, unlocks, levels, failure) = Decode(saved.Data);
        if (failure != null)
        {
            return Refuse($"The saved text does not decode: {failure.Message}");
        }

        output.WriteLine();
        output.WriteLine($"versionCode        {record.versionCode}");
        output.WriteLine($"coins              {record.coins}");
        output.WriteLine($"gems               {record.gems}");
        output.WriteLine($"tutorialCompleted  {record.tutorialCompleted}");
        output.WriteLine($"nukeUpgradeLevel   {record.nukeUpgradeLevel}");
        output.WriteLine($"soundEnabled       {record.soundEnabled}");
        output.WriteLine("backgrounds:");
        foreach (var b in unlocks.backgrounds)
        {
            var state = b.state switch { 2 => "in use", 1 => "owned", 0 => "for sale", _ => "state " + b.state.ToString(CultureInfo.InvariantCulture) };
            output.WriteLine($"  {b.itemID,3}  {b.Name,-22} {state}");
        }

        output.WriteLine("story levels:");
        foreach (var l in levels.levels)
        {
            output.WriteLine($"  {l.levelID,3}  {l.levelCompleted switch { 1 => "completed", 0 => "not completed", _ => "flag " + l.levelCompleted.ToString(CultureInfo.InvariantCulture) }}");
        }

        ShowPuzzleProgress(db!);
        return ExitCodes.Success;
    });

    /// <summary>The puzzle boards cleared, kept beside the saved game: each authored board in order, then any the content no longer has.</summary>
    private void ShowPuzzleProgress(ServicesDatabase db)
    {
        var rows = new Dictionary<string, PuzzleBoardProgress>(StringComparer.Ordinal);
        foreach (var row in db.PuzzleProgress.All())
        {
            rows[row.Board] = row;
        }

        output.WriteLine("puzzle boards (kept beside the save):");
        var boards = Puzzle.PuzzleContent.Load(contentDirectory).boards;
        for (var i = 0; i < boards.Length; i++)
        {
            var b = boards[i];
            var line = rows.Remove(b.id, out var row) ? Cleared(row) : "not cleared";
            output.WriteLine($"  {i + 1,3}  {b.id,-20} {line}");
        }

        foreach (var row in rows.Values)
        {
            output.WriteLine($"       {CommandLineChecks.OneLine(row.Board),-20} {Cleared(row)} (not a board of this game)");
        }

        static string Cleared(PuzzleBoardProgress row) =>
            string.Create(CultureInfo.InvariantCulture, $"cleared, {row.Stars} of 3 stars, best {Puzzle.PuzzleWords.Precise(row.BestTimeMs)}");
    }

    /// <summary>Writes the saved bytes, exactly, to a file (never over the store itself).</summary>
    public int Export(string file)
    {
        if (CommandLineChecks.OutputFile("save export FILE", file, Directory) is { } problem)
        {
            return Usage(problem);
        }

        return Read(db =>
        {
            if (TooLong(db?.SavedGames.Length(PlayServicesManager.SaveName) ?? 0) is { } tooLong)
            {
                return Refuse($"The saved text {tooLong}; it is not exported.");
            }

            var saved = db?.SavedGames.Read(PlayServicesManager.SaveName);
            if (saved == null)
            {
                return Refuse($"There is no saved game to export in {Directory}.");
            }

            try
            {
                // Checked again on the file really opened: a link made onto the store since is refused untouched.
                using var stream = StorePaths.OpenOutput(file, Directory);
                stream.Write(saved.Data);
            }
            catch (Engine.Files.FileRefusedException e)
            {
                return Usage($"save export FILE \"{file}\": {e.Message}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Usage($"save export FILE \"{file}\": cannot be written ({e.Message}).");
            }

            output.WriteLine($"Exported {saved.Data.Length} bytes to {file}.");
            return ExitCodes.Success;
        });
    }

    /// <summary>Commits a file's text as a new version of the save, if it decodes.</summary>
    public int Import(string file)
    {
        if (CommandLineChecks.InputFile("save import FILE", file) is { } problem)
        {
            return Usage(problem);
        }

        byte[] data;
        try
        {
            data = Engine.Files.SafeFiles.ReadRegular(file, PlayServicesManager.MaxSaveBytes);
        }
        catch (Engine.Files.FileRefusedException e) when (e.Length > 0)
        {
            return Refuse($"Refused: {file} {TooLong(e.Length)}; nothing was changed.");
        }
        catch (Engine.Files.FileRefusedException e)
        {
            return Usage($"save import FILE \"{file}\": {e.Message}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Usage($"save import FILE \"{file}\": cannot be read ({e.Message}).");
        }

        var failure = Decode(data).Failure;
        if (failure != null)
        {
            return Refuse($"Refused: {file} does not decode as a save ({failure.Message}); nothing was changed.");
        }

        return Change(db =>
        {
            var version = db.SavedGames.Commit(PlayServicesManager.SaveName, data);
            output.WriteLine($"Imported {data.Length} bytes from {file} as version {version.Version}.");
            return ExitCodes.Success;
        });
    }

    /// <summary>The kept versions, newest (the current one) first.</summary>
    public int History() => Read(db =>
    {
        db?.SavedGames.Check(PlayServicesManager.SaveName);
        var versions = db?.SavedGames.History(PlayServicesManager.SaveName) ?? Array.Empty<SavedGameVersionInfo>();
        if (versions.Count == 0)
        {
            output.WriteLine("No saved versions yet.");
            return ExitCodes.Success;
        }

        for (var i = 0; i < versions.Count; i++)
        {
            var v = versions[i];
            var note = i == 0 ? "  (current)" : string.Empty;

            // The length is the database's own: a long version is never loaded to be refused.
            var bytes = TooLong(v.Length) == null ? db!.SavedGames.ReadVersion(PlayServicesManager.SaveName, v.Version) ?? Array.Empty<byte>() : Array.Empty<byte>();
            var text = TooLong(v.Length) is { } tooLong ? "does not decode: it " + tooLong
                : Decode(bytes).Failure is { } failure ? "does not decode: " + failure.Message
                : Encoding.UTF8.GetString(bytes);
            text = CommandLineChecks.OneLine(text);
            output.WriteLine($"{v.Version,4}  {IsoDate(v.SavedAt)}  {v.Length,4} bytes  {text}{note}");
        }

        return ExitCodes.Success;
    });

    /// <summary>Makes a kept version current again (as a new version), if it decodes.</summary>
    public int Restore(int version)
    {
        // Nothing to restore is no reason to make a store.
        bool exists;
        try
        {
            exists = File.Exists(Path.Combine(Directory, ServicesDatabase.FileName));
        }
        catch (InvalidOperationException e)
        {
            return Usage("--data-dir: " + e.Message);
        }

        return exists ? Change(db => RestoreIn(db, version)) : Usage($"save restore N {version}: there are no saved versions to restore.");
    }

    private int RestoreIn(ServicesDatabase db, int version)
    {
        var kept = db.SavedGames.History(PlayServicesManager.SaveName);
        if (kept.FirstOrDefault(v => v.Version == version) is { Length: var length } && TooLong(length) is { } tooLongKept)
        {
            return Refuse($"Refused: version {version} {tooLongKept}; nothing was changed.");
        }

        var bytes = db.SavedGames.ReadVersion(PlayServicesManager.SaveName, version);
        if (bytes == null)
        {
            return Usage(kept.Count == 0
                ? $"save restore N {version}: there are no saved versions to restore."
                : $"save restore N {version}: there is no version {version}; the kept versions are {kept[^1].Version} to {kept[0].Version}.");
        }

        if (TooLong(bytes.Length) is { } tooLong)
        {
            return Refuse($"Refused: version {version} {tooLong}; nothing was changed.");
        }

        var failure = Decode(bytes).Failure;
        if (failure != null)
        {
            return Refuse($"Refused: version {version} does not decode ({failure.Message}); nothing was changed.");
        }

        var restored = db.SavedGames.Restore(PlayServicesManager.SaveName, version);
        output.WriteLine($"Restored version {version} as version {restored.Version}.");
        return ExitCodes.Success;
    }

    private string Directory => store.Directory;

    private int Read(Func<ServicesDatabase?, int> work) => store.Read(work);

    private int Change(Func<ServicesDatabase, int> work) => store.Change(work);

    private int Refuse(string reason) => store.Refuse(reason);

    private int Usage(string problem) => store.Usage(problem);

    /// <summary>"is N bytes, more than ..." when a save text is over the limit; null otherwise.</summary>
    private static string? TooLong(long length) => length > PlayServicesManager.MaxSaveBytes
        ? string.Create(CultureInfo.InvariantCulture, $"is {length} bytes, more than the {PlayServicesManager.MaxSaveBytes} a save may hold")
        : null;

    /// <summary>Decodes saved bytes into a fresh record with the authored backgrounds and levels.</summary>
    private (GameState Record, UnlocksManager Unlocks, StoryLevelManager Levels, SaveDecodeFailure? Failure) Decode(byte[] data)
    {
        var content = GameContent.Load(contentDirectory);
        var blank = new Texture(1, 1);
        var backgrounds = new Background[content.Backgrounds.Count];
        for (var i = 0; i < backgrounds.Length; i++)
        {
            backgrounds[i] = content.Backgrounds[i].CreateBackground(blank);
        }

        var unlocks = new UnlocksManager { backgrounds = backgrounds };
        var levels = new StoryLevelManager { levels = content.CreateStoryLevels() };
        var record = new GameState { unlocksManager = unlocks, storyLevelManager = levels };
        content.ConfigureGameState(record);
        return (record, unlocks, levels, record.Deserialize(data));
    }

    private static string IsoDate(DateTimeOffset at) => at.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
