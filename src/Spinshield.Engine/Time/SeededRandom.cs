using System.Numerics;

namespace Spinshield.Engine;

/// <summary>The four words of a <see cref="SeededRandom"/>'s state.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3)
{
    /// <summary>32 hexadecimal digits, the four words in order.</summary>
    public override string ToString() => $"{S0:x8}{S1:x8}{S2:x8}{S3:x8}";

    public static bool TryParse(string text, out RandomState state)
    {
        state = default;
        if (text is not { Length: 32 })
        {
            return false;
        }

        var words = new uint[4];
        for (var i = 0; i < 4; i++)
        {
            if (!uint.TryParse(text.AsSpan(i * 8, 8), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out words[i]))
            {
                return false;
            }
        }

        state = new RandomState(words[0], words[1], words[2], words[3]);
        return state != default;
    }
}

/// <summary>
/// Deterministic uniform generator (xoshiro128**), seeded once, so the same seed and input replay
/// the same game on any machine.
/// </summary>
public sealed class SeededRandom
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    public SeededRandom(int seed) => Reseed(seed);

    /// <summary>
    /// The generator's whole state: taken where a recorded run starts and given back where it is
    /// played again, so the replay draws exactly what the run drew.
    /// </summary>
    public RandomState State
    {
        get => new(s0, s1, s2, s3);
        set => (s0, s1, s2, s3) = (value.S0, value.S1, value.S2, value.S3);
    }

    public void Reseed(int seed)
    {
        // splitmix32 spreads a small seed over the whole state.
        var x = (uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
    }

    /// <summary>Next raw 32 bits.</summary>
    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform float in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (uint)(max - min);
        return min + (int)(((ulong)NextUInt() * span) >> 32);
    }

    /// <summary>Uniform float between min and max.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value());

    /// <summary>Uniform point inside the unit disc.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2((Value() * 2f) - 1f, (Value() * 2f) - 1f);
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>Uniform point inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3((Value() * 2f) - 1f, (Value() * 2f) - 1f, (Value() * 2f) - 1f);
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    private static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6B;
        z = (z ^ (z >> 13)) * 0xC2B2AE35;
        return z ^ (z >> 16);
    }
}
