namespace Spinshield.Engine.Animation;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time, with the slopes (value per unit of time) the
/// curve has when it arrives at the key and when it leaves it. An infinite out-slope holds the value
/// until the next key (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
