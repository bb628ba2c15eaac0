/*
 * Walks the assembly references outwards from the game's assembly and requires the notices file to
 * name each library found that is neither part of .NET nor the game's own. The walk uses a queue
 * of assemblies still to be read and a set of names already met.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Spinshield.Tests.Release;

/// <summary>Every library the game ships with is named, with its licence, in the third-party notices.</summary>
public sealed class NoticesTests
{
    [Fact]
    public void Every_library_the_game_loads_is_named_in_the_third_party_notices()
    {
        var root = ReleaseBuildTests.RepositoryRoot();
        var notices = File.ReadAllText(Path.Combine(root, "THIRD-PARTY-NOTICES.md"));
        Assert.True(File.Exists(Path.Combine(root, "LICENSE")));

        var framework = RuntimeEnvironment.GetRuntimeDirectory();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var waiting = new Queue<Assembly>([typeof(GameCommandLine).Assembly]);
        var shipped = new List<string>();
        while (waiting.TryDequeue(out var assembly))
        {
            foreach (var name in assembly.GetReferencedAssemblies())
            {
                // Marking a name when it is first met keeps shared or circular references from
                // being walked twice, so the loop ends.
                if (!seen.Add(name.Name!))
                {
                    continue;
                }

                var loaded = Assembly.Load(name);
                // An assembly that loads from the runtime's folder belongs to .NET; it is not
                // listed and its references are not followed.
                if (loaded.Location.StartsWith(framework, StringComparison.Ordinal))
                {
                    continue;
                }

                // The game's own assemblies are queued as well, because libraries may be
                // referenced only by them.
                waiting.Enqueue(loaded);
                if (!name.Name!.StartsWith("Spinshield", StringComparison.Ordinal))
                {
                    shipped.Add(name.Name);
                }
            }
        }

        // Without a library known to be there, a walk that found nothing would pass the loop
        // below.
        Assert.Contains("Raylib-cs", shipped);
        foreach (var library in shipped)
        {
            // SQLitePCLRaw's parts are named together, as "SQLitePCLRaw.core, .provider.e_sqlite3, ...".
            var named = library.StartsWith("SQLitePCLRaw.", StringComparison.Ordinal) ? "SQLitePCLRaw" : library;
            Assert.True(notices.Contains(named, StringComparison.Ordinal), $"{library} ships with the game but is not in THIRD-PARTY-NOTICES.md");
        }
    }
}
