using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;

namespace Spinshield.Presentation;

/// <summary>
/// Sizes the backdrop behind the play area to cover the main camera's view, keeping the picture's
/// shape. Runs once at start, after the camera has been fitted (its object comes first in the scene),
/// and again whenever a mode fits the view afresh (<see cref="Fit"/>).
/// </summary>
public sealed class BackdropFitter : Component
{
    /// <summary>Width over height of the backdrop's pictures.</summary>
    public float aspect = 9f / 16f;

    protected override void Start() => Fit();

    /// <summary>Covers the main camera's view as it is now.</summary>
    public void Fit()
    {
        var camera = Scene.MainCamera;
        var quad = SceneObject.GetComponent<QuadRenderer>();
        if (camera == null || quad == null)
        {
            return;
        }

        var height = 2f * camera.Size;
        var width = 2f * camera.HalfWidth;
        quad.Size = width / height > aspect ? new Vector2(width, width / aspect) : new Vector2(height * aspect, height);
        var c = camera.SceneObject.Position;
        SceneObject.LocalPosition = new Vector3(c.X, c.Y, 0f);
    }
}
