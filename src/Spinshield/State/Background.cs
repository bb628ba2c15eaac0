using Spinshield.Engine;
using Spinshield.Engine.Rendering;

namespace Spinshield.State;

/// <summary>
/// One purchasable background, also a story scenario. <see cref="state"/>: 0 for sale, 1 owned,
/// 2 owned and in use.
/// </summary>
public sealed class Background : Component
{
    public int itemID;
    public int cost;
    public int state;
    public Texture? backgroundTexture;
    public string Name = string.Empty;
    public string Description = string.Empty;
}
