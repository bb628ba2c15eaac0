using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// Orthographic camera looking down the z axis from its object's position. <see cref="Size"/> is
/// half the visible height in world units; the visible width follows the screen's aspect.
/// </summary>
public sealed class Camera : Component
{
    public float Size { get; set; } = 5f;

    public Color Background { get; set; } = new(0.05f, 0.06f, 0.09f);

    /// <summary>Moves only the picture, in world units (a shake): projections and the pointer keep to the camera's own place.</summary>
    public Vector2 DrawOffset { get; set; }

    private float PixelsPerUnit => Scene.Input.ScreenHeight / (2f * Size);

    /// <summary>World point to screen pixels (origin bottom-left, y up); z is the distance from the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = SceneObject.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(((world.X - c.X) * ppu) + (Scene.Input.ScreenWidth / 2f), ((world.Y - c.Y) * ppu) + (Scene.Input.ScreenHeight / 2f), world.Z - c.Z);
    }

    /// <summary>Screen pixels (origin bottom-left) to a world point in the z = 0 plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = SceneObject.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(((screen.X - (Scene.Input.ScreenWidth / 2f)) / ppu) + c.X, ((screen.Y - (Scene.Input.ScreenHeight / 2f)) / ppu) + c.Y, 0);
    }

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => Size * Scene.Input.ScreenWidth / Scene.Input.ScreenHeight;
}
