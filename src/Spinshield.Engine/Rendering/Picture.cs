namespace Spinshield.Engine.Rendering;

/// <summary>A picture made from a whole texture, for UI images.</summary>
public sealed class Picture
{
    public Picture(Texture texture) => Texture = texture ?? throw new ArgumentNullException(nameof(texture));

    public Texture Texture { get; }
}
