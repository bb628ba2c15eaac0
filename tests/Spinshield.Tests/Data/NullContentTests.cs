using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Spinshield.Data;
using Spinshield.SceneSetup;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Data;

/// <summary>
/// Content with holes is refused at load like every other content error, naming the file and the
/// place: a null entry in any list of every shipped file (found by walking the files, so a list
/// added later is covered too), and a null where a value is required.
/// </summary>
public sealed partial class NullContentTests
{
    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>One case per kind of list in the shipped content: the file and the path of its first entry.</summary>
    public static TheoryData<string, string> EveryKindOfList()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in Directory.GetFiles(GameContent.DefaultDirectory, "*.json").Order(StringComparer.Ordinal))
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: Reading)!;
            foreach (var path in Lists(root, string.Empty))
            {
                // One case per list, wherever it repeats (every level's waves are one kind).
                if (seen.Add(AnyIndex().Replace(path, "[]")))
                {
                    cases.Add(Path.GetFileName(file), path);
                }
            }
        }

        return cases;
    }

    private static IEnumerable<string> Lists(JsonNode? node, string path)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, value) in o)
                {
                    foreach (var p in Lists(value, path.Length == 0 ? name : path + "." + name))
                    {
                        yield return p;
                    }
                }

                break;
            case JsonArray a when a.Count > 0:
                yield return path + "[0]";
                for (var i = 0; i < a.Count; i++)
                {
                    foreach (var p in Lists(a[i], $"{path}[{i}]"))
                    {
                        yield return p;
                    }
                }

                break;
        }
    }

    [Fact]
    public void The_shipped_content_has_lists_of_records_in_many_files()
    {
        var cases = EveryKindOfList().Select(c => (string)c[0]).ToList();
        Assert.True(cases.Count >= 17, $"only {cases.Count} kinds of list found");
        Assert.True(cases.Distinct().Count() >= 8);
    }

    [Theory]
    [MemberData(nameof(EveryKindOfList))]
    public void A_null_entry_in_a_list_is_refused_naming_the_file_and_the_place(string file, string path)
    {
        using var dir = new TempDirectory();
        TestContent.CopyShippedTo(dir.Path);
        var target = Path.Combine(dir.Path, file);
        var root = JsonNode.Parse(File.ReadAllText(target), documentOptions: Reading)!;
        Replace(root, path, null);
        File.WriteAllText(target, root.ToJsonString());

        var e = Assert.Throws<ContentException>(() => GameContent.Load(dir.Path));
        Assert.Equal(file, e.File);

        // A value written as a list (a vector [x, y], a note [pitch, length]) is refused as the value.
        var parent = path[..path.LastIndexOf('[')];
        if (e.Field == parent)
        {
            Assert.DoesNotContain("Exception", e.Problem, StringComparison.Ordinal);
            return;
        }

        Assert.Equal(path, e.Field);
        Assert.True(e.Problem is "is missing" or "is null, where an entry is required", e.Message);
    }

    [Theory]
    [InlineData("shape.json")]
    [InlineData("story.json")]
    [InlineData("backgrounds.json")]
    public void A_null_where_a_record_or_a_text_is_required_is_refused_naming_it(string file)
    {
        using var dir = new TempDirectory();
        TestContent.CopyShippedTo(dir.Path);
        var target = Path.Combine(dir.Path, file);
        var root = JsonNode.Parse(File.ReadAllText(target), documentOptions: Reading)!.AsObject();
        var first = root.First().Key;
        root[first] = null;
        File.WriteAllText(target, root.ToJsonString());

        var e = Assert.Throws<ContentException>(() => GameContent.Load(dir.Path));
        Assert.Equal(file, e.File);
        Assert.StartsWith(first, e.Field, StringComparison.Ordinal);
    }

    private static void Replace(JsonNode root, string path, JsonNode? value)
    {
        var parts = Step().Matches(path).Select(m => m.Groups[1].Success ? (object)m.Groups[1].Value : int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var node = root;
        for (var i = 0; i < parts.Count - 1; i++)
        {
            node = parts[i] is string name ? node[name]! : node[(int)parts[i]]!;
        }

        if (parts[^1] is string last)
        {
            node[last] = value;
        }
        else
        {
            node[(int)parts[^1]] = value;
        }
    }

    [GeneratedRegex(@"\[\d+\]")]
    private static partial Regex AnyIndex();

    [GeneratedRegex(@"([^.\[\]]+)|\[(\d+)\]")]
    private static partial Regex Step();
}
