using System.Reflection;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text.Json;
using Spinshield.Data;
using Spinshield.SceneSetup;

namespace Spinshield.Replays;

/// <summary>
/// A digest of the content that decides how a run plays out: the shape, the classic match, the
/// nuke's charge, the story chapters and their match, and the fitting of the game camera (which
/// places the shape on the screen, and so reads every gesture). Texts of menus, looks, sounds and
/// music are left out: changing them changes no run. Comments and layout of the files do not count.
/// </summary>
public static class ContentFingerprint
{
    /// <summary>The files read whole, and the one member read from the menu file.</summary>
    private static readonly string[] RuleFiles = ["shape.json", "classic.json", "nuke.json", "story.json", "storymatch.json"];

    private static readonly ConditionalWeakTable<GameContent, string> Known = new();

    /// <summary>The game's version as it names itself (without the build's commit).</summary>
    public static string GameVersion { get; } = ReadGameVersion();

    public static string Of(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return Known.GetValue(content, c => Compute(c.SourceDirectory ?? GameContent.DefaultDirectory));
    }

    public static string Compute(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var name in RuleFiles)
        {
            Add(hash, name, Canonical(Path.Combine(directory, name), null));
        }

        Add(hash, "menu.json#camera", Canonical(Path.Combine(directory, "menu.json"), "camera"));
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    private static void Add(IncrementalHash hash, string name, byte[] canonical)
    {
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes(name + "\n"));
        hash.AppendData(canonical);
        hash.AppendData("\n"u8);
    }

    /// <summary>The file's JSON (or one member of it) written back without comments or layout.</summary>
    private static byte[] Canonical(string path, string? member)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var document = JsonDocument.Parse(File.ReadAllBytes(path), options);
        var root = document.RootElement;
        if (member != null && root.ValueKind == JsonValueKind.Object && root.TryGetProperty(member, out var part))
        {
            root = part;
        }

        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            root.WriteTo(writer);
        }

        return buffer.ToArray();
    }

    private static string ReadGameVersion()
    {
        var assembly = typeof(ContentFingerprint).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var version = informational ?? assembly.GetName().Version?.ToString() ?? "0";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? version[..plus] : version;
    }
}
