using System.Globalization;
using System.Runtime.CompilerServices;

namespace Spinshield.Data;

/// <summary>A content record with checks of its own (ranges, texts, rules across fields).</summary>
public interface IContentChecked
{
    /// <exception cref="ContentException">A value is refused; the message names the file and its path.</exception>
    void Check(ContentCheck check);
}

/// <summary>
/// Checks the values of one content record, at its path in its file. A check takes the member itself
/// and names it by the expression that passed it, so a record checks its own members unqualified:
/// <c>check.Above(spawnSpeed, 0f)</c> inside the "match" record refuses "match.spawnSpeed". Nested
/// records and lists of them are checked through <see cref="Check{T}"/> and <see cref="Each{T}(IReadOnlyList{T}, string)"/>,
/// which extend the path; a key is thus written once, in its record.
/// </summary>
public readonly struct ContentCheck(string file, string path = "")
{
    public ContentCheck At(string member) => new(file, ContentJson.Join(path, member));

    public ContentCheck At(int index) => new(file, string.Create(CultureInfo.InvariantCulture, $"{path}[{index}]"));

    public ContentException Error(string problem) => new(file, path, problem);

    public void Check<T>(T record, [CallerArgumentExpression(nameof(record))] string member = "")
        where T : IContentChecked => record.Check(At(member));

    public void Each<T>(IReadOnlyList<T> items, [CallerArgumentExpression(nameof(items))] string member = "")
        where T : IContentChecked => Each(items, (item, at) => item.Check(at), member);

    /// <summary>Runs <paramref name="check"/> on every item, at its place in the list.</summary>
    public void Each<T>(IReadOnlyList<T> items, Action<T, ContentCheck> check, [CallerArgumentExpression(nameof(items))] string member = "")
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(check);
        var list = At(member);
        for (var i = 0; i < items.Count; i++)
        {
            check(items[i], list.At(i));
        }
    }

    /// <summary>Refuses every item for which <paramref name="problem"/> names a problem.</summary>
    public void Each<T>(IReadOnlyList<T> items, Func<T, string?> problem, [CallerArgumentExpression(nameof(items))] string member = "")
    {
        ArgumentNullException.ThrowIfNull(problem);
        Each(
            items,
            (item, at) =>
            {
                if (problem(item) is { } refused)
                {
                    throw at.Error(refused);
                }
            },
            member);
    }

    /// <summary>Refuses this record's path unless <paramref name="ok"/>.</summary>
    public void That(bool ok, string problem)
    {
        if (!ok)
        {
            throw Error(problem);
        }
    }

    /// <summary>Refuses <paramref name="value"/>'s member unless <paramref name="ok"/>.</summary>
    public void That<T>(T value, bool ok, string problem, [CallerArgumentExpression(nameof(value))] string member = "") => At(member).That(ok, problem);

    public void Above(float value, float limit, [CallerArgumentExpression(nameof(value))] string member = "") =>
        That(value, value > limit, string.Create(CultureInfo.InvariantCulture, $"must be greater than {limit} (is {value})"), member);

    /// <summary>An optional number, greater than <paramref name="limit"/> when it is given.</summary>
    public void Above(float? value, float limit, [CallerArgumentExpression(nameof(value))] string member = "")
    {
        if (value is { } given)
        {
            Above(given, limit, member);
        }
    }

    public void NotNegative(float value, [CallerArgumentExpression(nameof(value))] string member = "") =>
        That(value, value >= 0f, string.Create(CultureInfo.InvariantCulture, $"must not be negative (is {value})"), member);

    public void Between(float value, float min, float max, [CallerArgumentExpression(nameof(value))] string member = "") =>
        That(value, value >= min && value <= max, string.Create(CultureInfo.InvariantCulture, $"must lie between {min} and {max} (is {value})"), member);

    public void Between(int value, int min, int max, [CallerArgumentExpression(nameof(value))] string member = "") =>
        That(value, value >= min && value <= max, string.Create(CultureInfo.InvariantCulture, $"must lie between {min} and {max} (is {value})"), member);

    /// <summary>A text that must not be empty or only spaces.</summary>
    public void Text(string value, [CallerArgumentExpression(nameof(value))] string member = "") =>
        That(value, !string.IsNullOrWhiteSpace(value), "must not be empty", member);

    /// <summary>Every text of <paramref name="record"/> must not be empty or only spaces.</summary>
    public void Texts<T>(T record, [CallerArgumentExpression(nameof(record))] string member = "")
    {
        foreach (var property in typeof(T).GetProperties())
        {
            if (property.PropertyType == typeof(string))
            {
                At(member).Text((string)property.GetValue(record)!, property.Name);
            }
        }
    }

    /// <summary>A list that must hold between <paramref name="min"/> and <paramref name="max"/> items.</summary>
    public void Count<T>(IReadOnlyCollection<T> items, int min, int max = int.MaxValue, [CallerArgumentExpression(nameof(items))] string member = "")
    {
        ArgumentNullException.ThrowIfNull(items);
        var range = max == int.MaxValue ? $"at least {min}" : min == max ? $"exactly {min}" : string.Create(CultureInfo.InvariantCulture, $"{min} to {max}");
        That(items, items.Count >= min && items.Count <= max, string.Create(CultureInfo.InvariantCulture, $"must hold {range} entries (has {items.Count})"), member);
    }
}
