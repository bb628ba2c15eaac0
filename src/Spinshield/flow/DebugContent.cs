using Spinshield.Data;

namespace Spinshield.Flow;

/// <summary>debug.json: whether the on-screen debug console collects lines (off unless it says so).</summary>
public sealed record DebugContent : IContentFile<DebugContent>
{
    public static string FileName => "debug.json";

    public bool consoleEnabled { get; init; }

    public void Check(ContentCheck check)
    {
    }
}
