namespace Spinshield.Tests.Harness;

/// <summary>What the playing bots share: where a turning tap lands and how far apart two angles are.</summary>
internal static class BotTouch
{
    /// <summary>
    /// Where a tap turning the shape lands: the left part of the screen for a positive
    /// <paramref name="direction"/>, the right part otherwise, at <paramref name="heightShare"/> of its height.
    /// </summary>
    public static (float X, float Y) TapPoint(Engine.Scene scene, int direction, float heightShare)
    {
        var w = scene.Input.ScreenWidth;
        var x = direction > 0 ? w * 0.2f : w * 0.8f;
        var y = scene.Input.ScreenHeight * heightShare;
        return (x, y);
    }

    /// <summary>An angle in degrees brought into (−180, 180].</summary>
    public static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f)
        {
            a -= 360f;
        }
        else if (a <= -180f)
        {
            a += 360f;
        }

        return a;
    }
}
