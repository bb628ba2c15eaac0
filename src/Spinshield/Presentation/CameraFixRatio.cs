using System.Globalization;
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;

namespace Spinshield.Presentation;

/// <summary>
/// Fits the orthographic game camera to the display: <see cref="targetWidth"/> is always visible,
/// the half-height never drops below <see cref="minHeight"/>, and the top edge of the view stays at
/// <see cref="yTop"/>, so taller screens show more below.
/// </summary>
public sealed class CameraFixRatio : Component
{
    public float targetWidth;
    public float minHeight;
    public float yTop;

    private Camera? camera;

    public void FixRatio()
    {
        camera = SceneObject.GetComponent<Camera>() ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no camera to fit.");
        var w = Scene.DisplayResolution.X;
        var h = Scene.DisplayResolution.Y;
        Log.Detail(w.ToString(CultureInfo.InvariantCulture));
        Log.Detail(h.ToString(CultureInfo.InvariantCulture));
        var size = MathF.Max(minHeight, targetWidth * h / (w + w));
        camera.Size = size;
        var p = SceneObject.LocalPosition;
        SceneObject.LocalPosition = new Vector3(p.X, yTop - size, p.Z);
    }
}
