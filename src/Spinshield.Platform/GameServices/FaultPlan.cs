using System.Globalization;
using System.Text;

namespace Spinshield.Platform.GameServices;

/// <summary>
/// Which service steps fail on purpose, so every error route of the game can be run for real.
/// Built from <c>--fail STEP[@N[..M]]</c> values: the step fails from its N-th call on (N is 1 unless
/// given), or only in calls N to M, after which it works again, as a fault that clears does.
/// </summary>
public sealed class FaultPlan
{
    private static readonly string[] StepNames = { "signin", "open", "read", "commit" };

    private readonly int[] failFrom = new int[StepNames.Length];

    // The last failing call of a step; 0 when it fails for good.
    private readonly int[] failTo = new int[StepNames.Length];

    public static FaultPlan None { get; } = new();

    public bool IsEmpty => Array.TrueForAll(failFrom, n => n == 0);

    /// <summary>Parses <c>--fail</c> values; throws <see cref="FormatException"/> with a message for the player.</summary>
    public static FaultPlan Parse(IEnumerable<string> values)
    {
        if (!TryParse(values, out var plan, out var error))
        {
            throw new FormatException(error);
        }

        return plan;
    }

    public static bool TryParse(IEnumerable<string> values, out FaultPlan plan, out string error)
    {
        ArgumentNullException.ThrowIfNull(values);
        plan = new FaultPlan();
        error = string.Empty;
        foreach (var raw in values)
        {
            if (!TryParseOne(raw, out var step, out var from, out var to, out error))
            {
                plan = None;
                return false;
            }

            // The same step named twice fails from the earlier call to the later end.
            var slot = (int)step;
            if (plan.failFrom[slot] == 0)
            {
                plan.failFrom[slot] = from;
                plan.failTo[slot] = to;
            }
            else
            {
                plan.failTo[slot] = plan.failTo[slot] == 0 || to == 0 ? 0 : Math.Max(plan.failTo[slot], to);
                plan.failFrom[slot] = Math.Min(plan.failFrom[slot], from);
            }
        }

        return true;
    }

    /// <summary>The call number from which the step fails, or null when it never does.</summary>
    public int? FailsFrom(FaultStep step)
    {
        var n = failFrom[(int)step];
        return n == 0 ? null : n;
    }

    /// <summary>The last call of the step that fails, or null when it fails for good (or never).</summary>
    public int? FailsUntil(FaultStep step)
    {
        var n = failTo[(int)step];
        return n == 0 ? null : n;
    }

    /// <summary>Whether the <paramref name="callNumber"/>-th call (counting from 1) of the step fails.</summary>
    public bool ShouldFail(FaultStep step, int callNumber)
    {
        var n = failFrom[(int)step];
        var last = failTo[(int)step];
        return n != 0 && callNumber >= n && (last == 0 || callNumber <= last);
    }

    /// <summary>One step's part of the plan as a <c>--fail</c> value, e.g. "commit@2" or "commit@2..3".</summary>
    public string Describe(FaultStep step)
    {
        var i = (int)step;
        var text = StepNames[i] + "@" + failFrom[i].ToString(CultureInfo.InvariantCulture);
        return failTo[i] == 0 ? text : text + ".." + failTo[i].ToString(CultureInfo.InvariantCulture);
    }

    public static string NameOf(FaultStep step) => StepNames[(int)step];

    /// <summary>The plan as <c>--fail</c> values would give it, e.g. "open@1 commit@3..4".</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        for (var i = 0; i < failFrom.Length; i++)
        {
            if (failFrom[i] == 0)
            {
                continue;
            }

            if (text.Length > 0)
            {
                text.Append(' ');
            }

            text.Append(Describe((FaultStep)i));
        }

        return text.ToString();
    }

    private static bool TryParseOne(string? raw, out FaultStep step, out int from, out int to, out string error)
    {
        step = default;
        from = 1;
        to = 0;
        error = string.Empty;
        var text = raw?.Trim() ?? string.Empty;
        var at = text.IndexOf('@', StringComparison.Ordinal);
        var name = at < 0 ? text : text[..at];
        if (name.Length == 0)
        {
            error = $"--fail \"{text}\": name a step: {ListSteps()}";
            return false;
        }

        var index = Array.FindIndex(StepNames, s => string.Equals(s, name, StringComparison.OrdinalIgnoreCase));
        if (index < 0)
        {
            error = $"--fail \"{text}\": unknown step \"{name}\"; the steps are {ListSteps()}";
            return false;
        }

        step = (FaultStep)index;
        if (at >= 0)
        {
            var calls = text[(at + 1)..];
            var range = calls.IndexOf("..", StringComparison.Ordinal);
            var first = range < 0 ? calls : calls[..range];
            if (!int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out from) || from < 1)
            {
                error = $"--fail \"{text}\": after @ comes the call number from which {name} fails, a whole number from 1 up (or N..M for calls N to M)";
                return false;
            }

            if (range >= 0 && (!int.TryParse(calls[(range + 2)..], NumberStyles.None, CultureInfo.InvariantCulture, out to) || to < from))
            {
                error = $"--fail \"{text}\": after .. comes the last call of {name} that fails, a whole number from {from} up";
                return false;
            }
        }

        return true;
    }

    private static string ListSteps() => "signin, open, read, commit (optionally STEP@N to fail from the N-th call on, STEP@N..M for calls N to M only)";
}
