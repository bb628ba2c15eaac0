using System.Globalization;
using System.Text;

namespace Spinshield.Platform.GameServices;

/// <summary>
/// Which service steps fail on purpose, so every error route of the game can be run for real.
/// Built from <c>--fail STEP[@N]</c> values: the step fails from its N-th call on (N is 1 unless given).
/// </summary>
public sealed class FaultPlan
{
    private static readonly string[] StepNames = { "signin", "open", "read", "commit" };

    private readonly int[] failFrom = new int[StepNames.Length];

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
            if (!TryParseOne(raw, out var step, out var from, out error))
            {
                plan = None;
                return false;
            }

            // The same step named twice fails from the earlier call.
            var slot = (int)step;
            plan.failFrom[slot] = plan.failFrom[slot] == 0 ? from : Math.Min(plan.failFrom[slot], from);
        }

        return true;
    }

    /// <summary>The call number from which the step fails, or null when it never does.</summary>
    public int? FailsFrom(FaultStep step)
    {
        var n = failFrom[(int)step];
        return n == 0 ? null : n;
    }

    /// <summary>Whether the <paramref name="callNumber"/>-th call (counting from 1) of the step fails.</summary>
    public bool ShouldFail(FaultStep step, int callNumber)
    {
        var n = failFrom[(int)step];
        return n != 0 && callNumber >= n;
    }

    public static string NameOf(FaultStep step) => StepNames[(int)step];

    /// <summary>The plan as <c>--fail</c> values would give it, e.g. "open@1 commit@3".</summary>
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

            text.Append(StepNames[i]).Append('@').Append(failFrom[i].ToString(CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    private static bool TryParseOne(string? raw, out FaultStep step, out int from, out string error)
    {
        step = default;
        from = 1;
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
            var number = text[(at + 1)..];
            if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out from) || from < 1)
            {
                error = $"--fail \"{text}\": after @ comes the call number from which {name} fails, a whole number from 1 up";
                return false;
            }
        }

        return true;
    }

    private static string ListSteps() => "signin, open, read, commit (optionally STEP@N to fail from the N-th call on)";
}
