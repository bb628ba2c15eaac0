using System.Text.Json;

namespace Spinshield.Platform.GameServices.Online;

/// <summary>The account the game holds on one server: its identifier and its secret.</summary>
public sealed record OnlineAccount(string Server, string AccountId, string Secret)
{
    /// <summary>What every request carries to prove the account.</summary>
    public string Authorization => "Bearer " + AccountId + "." + Secret;
}

/// <summary>
/// online-account.json in the player's data directory: the account on each server the game has
/// used, readable by the player alone. To play as the same player on another computer, copy this
/// file into that computer's data directory.
/// </summary>
public sealed class OnlineAccountFile
{
    public const string FileName = "online-account.json";

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { WriteIndented = true };

    public OnlineAccountFile(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDirectory), FileName);
    }

    public string Path { get; }

    /// <summary>The account on that server, or null when there is none (or the file cannot be read; the reason is given).</summary>
    public OnlineAccount? Find(string server, out string? problem)
    {
        problem = null;
        return All(out problem).FirstOrDefault(a => string.Equals(a.Server, server, StringComparison.Ordinal));
    }

    /// <summary>Adds (or replaces) the account of its server; false and the reason when the file cannot be written.</summary>
    public bool Save(OnlineAccount account, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(account);
        var list = All(out problem).Where(a => !string.Equals(a.Server, account.Server, StringComparison.Ordinal)).ToList();
        if (problem != null && File.Exists(Path))
        {
            // A damaged file is not replaced: it may hold the accounts of other servers.
            return false;
        }

        list.Add(account);
        string? temporary = null;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);

            // A new file of the owner's alone, under a name nobody can guess: no link planted there is followed.
            var (created, name) = Engine.Files.SafeFiles.CreateTemporary(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            temporary = name;
            using (var stream = created)
            {
                JsonSerializer.Serialize(stream, new AccountList(list), Json);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, Path, overwrite: true);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{Path} cannot be written: {e.Message}";
            return false;
        }
    }

    private List<OnlineAccount> All(out string? problem)
    {
        problem = null;
        try
        {
            if (!File.Exists(Path))
            {
                return new List<OnlineAccount>();
            }

            // A regular file of a sane length only: a pipe or a device in its place is never waited on.
            var list = JsonSerializer.Deserialize<AccountList>(Engine.Files.SafeFiles.ReadRegularText(Path, 1024 * 1024), Json);
            return list?.Accounts?.Where(a => a is { Server.Length: > 0, AccountId.Length: > 0, Secret.Length: > 0 }).ToList() ?? new List<OnlineAccount>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = $"{Path} cannot be read: {e.Message.ReplaceLineEndings(" ")}";
            return new List<OnlineAccount>();
        }
    }

    private sealed record AccountList(List<OnlineAccount> Accounts);
}
