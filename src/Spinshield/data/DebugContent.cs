namespace Spinshield.Data;

/// <summary>Reads debug.json: whether the on-screen debug console collects lines.</summary>
internal static class DebugContent
{
    public const string FileName = "debug.json";

    public static bool Read(ContentNode root)
    {
        root.AllowOnly("consoleEnabled");
        return root.GetBool("consoleEnabled", false);
    }
}
