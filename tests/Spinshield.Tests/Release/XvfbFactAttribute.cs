namespace Spinshield.Tests.Release;

/// <summary>A test that needs a real window: reported as skipped, with the reason, where xvfb-run is not installed.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (StartUp.WindowTests.FindOnPath("xvfb-run") == null)
        {
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth): no X server for a real window.";
        }
    }
}
