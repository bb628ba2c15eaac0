namespace Spinshield.Engine.Rendering;

/// <summary>How a renderer's surface looks: a tint and an optional main texture.</summary>
public sealed class Material
{
    public Material(Color color, Texture? mainTexture = null, string name = "")
    {
        Color = color;
        MainTexture = mainTexture;
        Name = name;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public Texture? MainTexture { get; set; }
}
