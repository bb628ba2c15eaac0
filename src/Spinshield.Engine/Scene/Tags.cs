/*
 * Shares tag text as a compile-time constant; dependent assemblies need rebuilding after changes.
 */
namespace Spinshield.Engine;

public static class Tags
{
    public const string Untagged = "Untagged";
}
