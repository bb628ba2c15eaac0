namespace Spinshield.Engine;

/// <summary>Degree helpers shared by the transform and its users.</summary>
public static class Angles
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    /// <summary>The same orientation expressed in [0, 360).</summary>
    public static float Normalize360(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0f)
        {
            r += 360f;
        }

        // -1e-6 % 360 + 360 rounds to 360 in single precision.
        return r >= 360f ? 0f : r;
    }
}
