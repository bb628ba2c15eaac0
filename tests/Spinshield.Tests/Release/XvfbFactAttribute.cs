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

    /// <summary>Another program the test runs beside the window (for example xprop); skipped, saying so, without it.</summary>
    public string? AlsoNeeds
    {
        get => alsoNeeds;
        set
        {
            alsoNeeds = value;
            if (Skip == null && value != null && StartUp.WindowTests.FindOnPath(value) == null)
            {
                Skip = $"{value} is not installed: the case cannot be set up.";
            }
        }
    }

    private string? alsoNeeds;
}
