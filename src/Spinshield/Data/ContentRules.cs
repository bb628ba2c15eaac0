using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Spinshield.Data;

/// <summary>
/// A rule on a content field, written on its declaration: <c>[Above(0)] public required float spawnSpeed;</c>.
/// On a list, every rule but <see cref="CountAttribute"/> applies to each item.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public abstract class ContentRuleAttribute : Attribute
{
    /// <summary>The problem with <paramref name="value"/>, or null when it passes.</summary>
    public abstract string? Refuse(object value);

    protected static double Number(object value) => Convert.ToDouble(value, CultureInfo.InvariantCulture);

    protected static string Show(object value) => Convert.ToString(value, CultureInfo.InvariantCulture)!;
}

public sealed class AboveAttribute(double limit) : ContentRuleAttribute
{
    public override string? Refuse(object value) => Number(value) > limit ? null : $"must be greater than {Show(limit)} (is {Show(value)})";
}

public sealed class AtLeastAttribute(double limit) : ContentRuleAttribute
{
    public override string? Refuse(object value) => Number(value) >= limit ? null : $"must be at least {Show(limit)} (is {Show(value)})";
}

public sealed class NotNegativeAttribute : ContentRuleAttribute
{
    public override string? Refuse(object value) => Number(value) >= 0 ? null : $"must not be negative (is {Show(value)})";
}

public sealed class BetweenAttribute(double min, double max) : ContentRuleAttribute
{
    public override string? Refuse(object value) =>
        Number(value) >= min && Number(value) <= max ? null : $"must lie between {Show(min)} and {Show(max)} (is {Show(value)})";
}

/// <summary>A text that must not be empty or only spaces.</summary>
public sealed class TextAttribute : ContentRuleAttribute
{
    public override string? Refuse(object value) => string.IsNullOrWhiteSpace((string)value) ? "must not be empty" : null;
}

/// <summary>A list of <paramref name="min"/> to <paramref name="max"/> items.</summary>
public sealed class CountAttribute(int min, int max = int.MaxValue) : ContentRuleAttribute
{
    public override string? Refuse(object value)
    {
        var n = ((ICollection)value).Count;
        var range = max == int.MaxValue ? "at least " + Show(min) : min == max ? "exactly " + Show(min) : Show(min) + " to " + Show(max);
        return n >= min && n <= max ? null : $"must hold {range} entries (has {Show(n)})";
    }
}

/// <summary>
/// Walks a record read from a content file and checks every field's rules, depth first. What a
/// record type's fields and rules are is learnt once per type, not at every record.
/// </summary>
internal static class ContentRules
{
    private static readonly ConcurrentDictionary<Type, FieldRules[]> Plans = new();

    public static void Check(object record, ContentCheck check)
    {
        foreach (var field in Plans.GetOrAdd(record.GetType(), Plan))
        {
            var value = field.Info.GetValue(record);
            if (value == null)
            {
                continue;
            }

            var at = check.At(field.Name);
            if (value is not IList items)
            {
                Apply(field.ValueRules, value, at);
                continue;
            }

            foreach (var count in field.Counts)
            {
                at.That(count.Refuse(items));
            }

            for (var i = 0; i < items.Count; i++)
            {
                if (items[i] is not { } item)
                {
                    // A hole in a list ("[ {...}, null ]") is never an entry the game can use.
                    at.At(i).That(field.NullableItems ? null : NullEntry);
                    continue;
                }

                Apply(field.ValueRules, item, at.At(i));
            }
        }
    }

    /// <summary>The problem of a null where a list wants an entry.</summary>
    internal const string NullEntry = "is null, where an entry is required";

    private static void Apply(ContentRuleAttribute[] rules, object value, ContentCheck at)
    {
        if (value is IList nested and not Array { Rank: > 1 } && value.GetType() != typeof(string))
        {
            // A list inside a list: its entries are checked as records, and none may be missing.
            for (var i = 0; i < nested.Count; i++)
            {
                if (nested[i] is not { } item)
                {
                    at.At(i).That(NullEntry);
                    continue;
                }

                if (item is not string && item.GetType().IsClass)
                {
                    Apply([], item, at.At(i));
                }
            }

            return;
        }

        foreach (var rule in rules)
        {
            at.That(rule.Refuse(value));
        }

        if (value is not string && value.GetType().IsClass)
        {
            Check(value, at);
        }
    }

    /// <summary>A type's public fields in declaration order, each under the name the file gives it, with its rules.</summary>
    private static FieldRules[] Plan(Type type)
    {
        var nullability = new NullabilityInfoContext();
        return [.. type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f =>
        {
            var rules = f.GetCustomAttributes<ContentRuleAttribute>().ToArray();
            var name = f.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? f.Name;
            var info = nullability.Create(f);
            var item = info.ElementType ?? (info.GenericTypeArguments.Length == 1 ? info.GenericTypeArguments[0] : null);
            return new FieldRules(f, name, [.. rules.OfType<CountAttribute>()], [.. rules.Where(r => r is not CountAttribute)], item?.ReadState == NullabilityState.Nullable);
        })];
    }

    /// <param name="Counts">The list's own rules (its length).</param>
    /// <param name="ValueRules">The rules of the value, or of each item of a list.</param>
    /// <param name="NullableItems">A list declared to hold nulls (<c>Thing?[]</c>); any other list must not.</param>
    private sealed record FieldRules(FieldInfo Info, string Name, CountAttribute[] Counts, ContentRuleAttribute[] ValueRules, bool NullableItems);
}

/// <summary>
/// Where a check stands in a content file, for the rules a record checks itself. A check names the
/// member it refuses by the expression that passed it, so a record checks its own members unqualified:
/// <c>check.That(killZone, …)</c> inside the "match" record refuses "match.killZone".
/// </summary>
public readonly struct ContentCheck(string file, string path = "")
{
    public ContentCheck At(string member) => new(file, ContentJson.Join(path, member));

    public ContentCheck At(int index) => new(file, ContentJson.Index(path, index));

    /// <summary>Refuses this place when there is a <paramref name="problem"/>.</summary>
    public void That(string? problem)
    {
        if (problem != null)
        {
            throw new ContentException(file, path, problem);
        }
    }

    /// <summary>Refuses <paramref name="value"/>'s member unless <paramref name="ok"/>.</summary>
    public void That<T>(T value, bool ok, string problem, [CallerArgumentExpression(nameof(value))] string member = "") =>
        At(member).That(ok ? null : problem);

    /// <summary>Runs <paramref name="check"/> on every item, at its place in the list.</summary>
    public void Each<T>(IReadOnlyList<T> items, Action<T, ContentCheck> check, [CallerArgumentExpression(nameof(items))] string member = "")
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(check);
        for (var i = 0; i < items.Count; i++)
        {
            check(items[i], At(member).At(i));
        }
    }
}
