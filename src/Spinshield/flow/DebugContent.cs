using Spinshield.Data;

namespace Spinshield.Flow;

/// <summary>debug.json: whether the on-screen debug console collects lines (off unless it says so).</summary>
[ContentFile("debug.json")]
public sealed record DebugContent : ContentFile<DebugContent>
{
    public bool consoleEnabled;
}
