using System.Numerics;
using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Animation;

/// <summary>What a track of a clip drives on the player's object.</summary>
public enum AnimatedProperty
{
    ScaleX,
    ScaleY,
    ScaleZ,
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>The local turn in degrees (the third rotation angle).</summary>
    Turn,

    /// <summary>Red of the object's colour: its UI image, else its label, else its renderer's material.</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,
}

/// <summary>One animated property and the curve of its value over clip time in seconds.</summary>
public sealed record AnimationTrack(AnimatedProperty Property, Curve Curve);

/// <summary>
/// A named animation: tracks that set properties of one object over <see cref="Length"/> seconds,
/// once or looping. Properties without a track are left as they are.
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationTrack[] tracks;

    public AnimationClip(string name, float length, bool loop, params AnimationTrack[] tracks)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(tracks);
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a length of zero or more seconds.");
        }

        for (var i = 0; i < tracks.Length; i++)
        {
            if (tracks[i] == null)
            {
                throw new ArgumentException($"Track {i} of clip '{name}' is missing.", nameof(tracks));
            }
        }

        Name = name;
        Length = length;
        Loop = loop;
        this.tracks = (AnimationTrack[])tracks.Clone();
        foreach (var t in this.tracks)
        {
            switch (t.Property)
            {
                case AnimatedProperty.ScaleX or AnimatedProperty.ScaleY or AnimatedProperty.ScaleZ:
                    AnimatesScale = true;
                    break;
                case AnimatedProperty.PositionX or AnimatedProperty.PositionY or AnimatedProperty.PositionZ:
                    AnimatesPosition = true;
                    break;
                case AnimatedProperty.Turn:
                    AnimatesTurn = true;
                    break;
                default:
                    AnimatesColor = true;
                    break;
            }
        }
    }

    public string Name { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts over at its end instead of stopping.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    internal AnimationTrack[] TrackArray => tracks;

    internal bool AnimatesScale { get; }

    internal bool AnimatesPosition { get; }

    internal bool AnimatesTurn { get; }

    internal bool AnimatesColor { get; }

    /// <summary>
    /// The scale eases from <paramref name="rest"/> to <paramref name="peak"/> times it at half the
    /// length and back, ending exactly at rest.
    /// </summary>
    public static AnimationClip ScalePulse(string name, float length, float peak, Vector3 rest, bool loop = false)
    {
        var half = length / 2f;
        return new AnimationClip(
            name,
            length,
            loop,
            new AnimationTrack(AnimatedProperty.ScaleX, Bump(half, length, rest.X, rest.X * peak)),
            new AnimationTrack(AnimatedProperty.ScaleY, Bump(half, length, rest.Y, rest.Y * peak)),
            new AnimationTrack(AnimatedProperty.ScaleZ, Bump(half, length, rest.Z, rest.Z * peak)));
    }

    /// <summary>A pulse about the unit scale.</summary>
    public static AnimationClip ScalePulse(string name, float length, float peak, bool loop = false) =>
        ScalePulse(name, length, peak, Vector3.One, loop);

    /// <summary>The colour jumps to <paramref name="flash"/> and eases back to <paramref name="rest"/> over the length.</summary>
    public static AnimationClip ColorFlash(string name, float length, Color flash, Color rest, bool loop = false) =>
        new(
            name,
            length,
            loop,
            new AnimationTrack(AnimatedProperty.ColorR, EaseOut(length, flash.R, rest.R)),
            new AnimationTrack(AnimatedProperty.ColorG, EaseOut(length, flash.G, rest.G)),
            new AnimationTrack(AnimatedProperty.ColorB, EaseOut(length, flash.B, rest.B)),
            new AnimationTrack(AnimatedProperty.ColorA, EaseOut(length, flash.A, rest.A)));

    /// <summary>The colour's opacity goes evenly from <paramref name="fromAlpha"/> to <paramref name="toAlpha"/>.</summary>
    public static AnimationClip Fade(string name, float length, float fromAlpha, float toAlpha) =>
        new(name, length, false, new AnimationTrack(AnimatedProperty.ColorA, Curve.Linear(0f, fromAlpha, length, toAlpha)));

    // rest -> peak at the middle -> rest, flat at all three keys.
    private static Curve Bump(float half, float length, float rest, float peak) =>
        new(new Keyframe(0f, rest), new Keyframe(half, peak), new Keyframe(length, rest));

    // Leaves the start at full speed and settles flat on the end value.
    private static Curve EaseOut(float length, float from, float to)
    {
        if (length <= 0f)
        {
            return Curve.Constant(to);
        }

        var slope = 2f * (to - from) / length;
        return new Curve(new Keyframe(0f, from, slope, slope), new Keyframe(length, to));
    }
}
