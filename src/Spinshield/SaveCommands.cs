using System.Globalization;
using System.Text;
using Spinshield.Data;
using Spinshield.Engine.Rendering;
using Spinshield.Platform.GameServices;
using Spinshield.Services;
using Spinshield.State;

namespace Spinshield;

/// <summary>
/// The "save" commands: look at, export, import, list and restore the player's cloud save as the
/// local services store keeps it. A refusal changes nothing and exits non-zero with its reason on
/// standard error.
/// </summary>
public sealed class SaveCommands
{
    private readonly string? dataDirectory;
    private readonly TextWriter output;
    private readonly TextWriter error;
    private readonly string contentDirectory;

    public SaveCommands(string? dataDirectory, TextWriter output, TextWriter error, string? contentDirectory = null)
    {
        this.dataDirectory = dataDirectory;
        this.output = output ?? throw new ArgumentNullException(nameof(output));
        this.error = error ?? throw new ArgumentNullException(nameof(error));
        this.contentDirectory = contentDirectory ?? GameContent.DefaultDirectory;
    }

    /// <summary>The save text and its decoded fields.</summary>
    public int Show() => Run(db =>
    {
        var saved = db.SavedGames.Read(PlayServicesManager.SaveName);
        if (saved == null || saved.Data.Length == 0)
        {
            output.WriteLine("No saved game yet: the next start begins a new player.");
            return 0;
        }

        output.WriteLine($"Saved {IsoDate(saved.SavedAt)}, {saved.Data.Length} bytes:");
        output.WriteLine(Encoding.UTF8.GetString(saved.Data));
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

        return 0;
    });

    /// <summary>Writes the saved bytes, exactly, to a file.</summary>
    public int Export(string file) => Run(db =>
    {
        var saved = db.SavedGames.Read(PlayServicesManager.SaveName);
        if (saved == null)
        {
            return Refuse("There is no saved game to export.");
        }

        try
        {
            File.WriteAllBytes(file, saved.Data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"Cannot write {file}: {e.Message}");
        }

        output.WriteLine($"Exported {saved.Data.Length} bytes to {file}.");
        return 0;
    });

    /// <summary>Commits a file's text as a new version of the save, if it decodes.</summary>
    public int Import(string file) => Run(db =>
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"Cannot read {file}: {e.Message}");
        }

        var failure = Decode(data).Failure;
        if (failure != null)
        {
            return Refuse($"Refused: {file} does not decode as a save ({failure.Message}); nothing was changed.");
        }

        var version = db.SavedGames.Commit(PlayServicesManager.SaveName, data);
        output.WriteLine($"Imported {data.Length} bytes from {file} as version {version.Version}.");
        return 0;
    });

    /// <summary>The kept versions, newest (the current one) first.</summary>
    public int History() => Run(db =>
    {
        var versions = db.SavedGames.History(PlayServicesManager.SaveName);
        if (versions.Count == 0)
        {
            output.WriteLine("No saved versions yet.");
            return 0;
        }

        for (var i = 0; i < versions.Count; i++)
        {
            var v = versions[i];
            var bytes = db.SavedGames.ReadVersion(PlayServicesManager.SaveName, v.Version) ?? Array.Empty<byte>();
            var failure = Decode(bytes).Failure;
            var note = i == 0 ? "  (current)" : string.Empty;
            var text = failure == null ? Encoding.UTF8.GetString(bytes) : "does not decode: " + failure.Message;
            output.WriteLine($"{v.Version,4}  {IsoDate(v.SavedAt)}  {v.Length,4} bytes  {text}{note}");
        }

        return 0;
    });

    /// <summary>Makes a kept version current again (as a new version), if it decodes.</summary>
    public int Restore(int version) => Run(db =>
    {
        var bytes = db.SavedGames.ReadVersion(PlayServicesManager.SaveName, version);
        if (bytes == null)
        {
            var kept = db.SavedGames.History(PlayServicesManager.SaveName);
            return Refuse(kept.Count == 0
                ? "There are no saved versions to restore."
                : $"There is no version {version}; the kept versions are {kept[^1].Version} to {kept[0].Version}.");
        }

        var failure = Decode(bytes).Failure;
        if (failure != null)
        {
            return Refuse($"Refused: version {version} does not decode ({failure.Message}); nothing was changed.");
        }

        var restored = db.SavedGames.Restore(PlayServicesManager.SaveName, version);
        output.WriteLine($"Restored version {version} as version {restored.Version}.");
        return 0;
    });

    private int Run(Func<ServicesDatabase, int> work)
    {
        try
        {
            var directory = PlayerDataDirectory.Resolve(dataDirectory);
            using var db = ServicesDatabase.Open(directory);
            return work(db);
        }
        catch (ServicesStoreException e)
        {
            return Refuse(e.Message);
        }
        catch (InvalidOperationException e)
        {
            return Refuse(e.Message);
        }
        catch (ContentException e)
        {
            return Refuse("The game's content is damaged: " + e.Message);
        }
    }

    private int Refuse(string reason)
    {
        error.WriteLine(reason);
        return 1;
    }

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
