using System.Text;
using Spinshield.Platform.GameServices;
using Spinshield.Services;

namespace Spinshield.Tests.Harness;

/// <summary>
/// The local services store of a data directory, looked at and seeded directly, with or without a
/// game running on it.
/// </summary>
internal static class ServicesStore
{
    /// <summary>Commits the text as the saved game's next version, as it is (a damaged text too).</summary>
    public static void Seed(string dataDirectory, string saveText) => Seed(dataDirectory, Encoding.UTF8.GetBytes(saveText));

    public static void Seed(string dataDirectory, byte[] bytes)
    {
        using var db = ServicesDatabase.Open(dataDirectory);
        db.SavedGames.Commit(PlayServicesManager.SaveName, bytes);
    }

    /// <summary>The saved game's text as it stands in the store; null when there is none yet.</summary>
    public static string? StoredText(string dataDirectory)
    {
        using var db = ServicesDatabase.Open(dataDirectory);
        var record = db.SavedGames.Read(PlayServicesManager.SaveName);
        return record == null ? null : Encoding.UTF8.GetString(record.Data);
    }

    /// <summary>How many versions of the saved game the store keeps.</summary>
    public static int Versions(string dataDirectory)
    {
        using var db = ServicesDatabase.Open(dataDirectory);
        return db.SavedGames.History(PlayServicesManager.SaveName).Count;
    }

    public static long EventCount(string dataDirectory, string id)
    {
        using var db = ServicesDatabase.Open(dataDirectory);
        return db.Events.Count(id);
    }

    /// <summary>Imports a save text with the program's own <c>save import</c>; fails the test when it is refused.</summary>
    public static void Import(string dataDirectory, string saveText, string? contentDirectory = null)
    {
        Directory.CreateDirectory(dataDirectory);
        var file = Path.Combine(dataDirectory, "import.txt");
        File.WriteAllText(file, saveText);
        var error = new StringWriter();
        var code = new SaveCommands(dataDirectory, new StringWriter(), error, contentDirectory).Import(file);
        File.Delete(file);
        Assert.True(code == 0, error.ToString());
    }

    /// <summary>The saved game as the program's own <c>save export</c> writes it out.</summary>
    public static string Export(string dataDirectory, string? contentDirectory = null)
    {
        var file = Path.Combine(dataDirectory, "export.txt");
        var error = new StringWriter();
        Assert.True(new SaveCommands(dataDirectory, new StringWriter(), error, contentDirectory).Export(file) == 0, error.ToString());
        var text = Encoding.UTF8.GetString(File.ReadAllBytes(file));
        File.Delete(file);
        return text;
    }
}
