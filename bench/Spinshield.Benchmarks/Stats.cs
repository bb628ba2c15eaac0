using System.Globalization;

namespace Spinshield.Benchmarks;

/// <summary>Minimum and median of repeated measurements, printed as "min/median".</summary>
internal static class Stats
{
    public const int Runs = 5;

    /// <summary>A benchmark's "[--runs N] [NAME ...]": how many runs (five unless given) and the names picked (none: all).</summary>
    public static (int Runs, List<string> Names) RunsAndNames(ReadOnlySpan<string> args)
    {
        var runs = Runs;
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length)
            {
                runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else
            {
                names.Add(args[i]);
            }
        }

        return (runs, names);
    }

    public static double Min(IReadOnlyList<double> values) => values.Min();

    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>"min/median" with the given number of decimals.</summary>
    public static string MinMedian(IReadOnlyList<double> values, int decimals = 1)
    {
        var format = "F" + decimals.ToString(CultureInfo.InvariantCulture);
        return Min(values).ToString(format, CultureInfo.InvariantCulture) + "/" + Median(values).ToString(format, CultureInfo.InvariantCulture);
    }

    /// <summary>"min/median" of the larger-is-better kind: the best is the maximum.</summary>
    public static string MaxMedian(IReadOnlyList<double> values, int decimals = 1)
    {
        var format = "F" + decimals.ToString(CultureInfo.InvariantCulture);
        return values.Max().ToString(format, CultureInfo.InvariantCulture) + "/" + Median(values).ToString(format, CultureInfo.InvariantCulture);
    }
}
