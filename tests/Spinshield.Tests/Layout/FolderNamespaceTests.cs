using System.Text.RegularExpressions;

namespace Spinshield.Tests.Layout;

/// <summary>
/// A folder and its namespace carry one name, letter for letter, in every project of the repository:
/// a reader who knows a type's namespace finds its file, on any file system. (The analyzers check the
/// folder path too, but without regard to case.)
/// </summary>
public sealed partial class FolderNamespaceTests
{
    /// <summary>The engine's core folders share its root namespace, so Scene and Component read without a using.</summary>
    private static readonly string[] EngineCore = ["Scene", "Time", "Input", "Diagnostics"];

    [Fact]
    public void Every_source_file_s_namespace_spells_its_folder_path()
    {
        var root = RepositoryRoot();
        var wrong = new List<string>();
        foreach (var top in new[] { "src", "tests", "bench", "tools" })
        {
            var dir = Path.Combine(root, top);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (var project in Directory.EnumerateFiles(dir, "*.csproj", SearchOption.AllDirectories))
            {
                var projectDir = Path.GetDirectoryName(project)!;
                var rootNamespace = Path.GetFileNameWithoutExtension(project);
                foreach (var file in Directory.EnumerateFiles(projectDir, "*.cs", SearchOption.AllDirectories))
                {
                    var relative = Path.GetRelativePath(projectDir, Path.GetDirectoryName(file)!);
                    var parts = relative == "." ? [] : relative.Split(Path.DirectorySeparatorChar);
                    if (parts.Length > 0 && parts[0] is "bin" or "obj")
                    {
                        continue;
                    }

                    var expected = rootNamespace == "Spinshield.Engine" && parts.Length > 0 && EngineCore.Contains(parts[0])
                        ? rootNamespace
                        : string.Join('.', [rootNamespace, .. parts]);
                    var match = NamespaceLine().Match(File.ReadAllText(file));
                    if (match.Success && match.Groups[1].Value != expected)
                    {
                        wrong.Add($"{Path.GetRelativePath(root, file)}: {match.Groups[1].Value}, folder says {expected}");
                    }
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Spinshield.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository's root (Spinshield.slnx) is not above the test's folder");
    }

    [GeneratedRegex(@"^namespace ([A-Za-z0-9_.]+)\s*[;{]", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
