using Spinshield.Engine;

namespace Spinshield.Shape;

/// <summary>
/// Picks a shape's charge side each time the shape is prepared and turns the white marker onto it.
/// </summary>
public sealed class ClassicShapeWhiteReceiver : Component
{
    /// <summary>The white marker, turned to lie over the chosen side.</summary>
    public SceneObject? whiteSide;

    /// <summary>The shape's sides.</summary>
    public ClassicShapeInfo[] subShapes = Array.Empty<ClassicShapeInfo>();

    /// <summary>For each side, the marker's turn that places it over that side.</summary>
    public float[] angles = Array.Empty<float>();

    public void ResetStates()
    {
        for (var i = 0; i < subShapes.Length; i++)
        {
            subShapes[i].charge = false;
        }
    }

    public void ChooseRandom()
    {
        var i = Random.Range(0, subShapes.Length);
        if (whiteSide != null)
        {
            var read = whiteSide.LocalEulerAngles;
            whiteSide.LocalEulerAngles = new System.Numerics.Vector3(read.X, read.Y, angles[i]);
        }

        subShapes[i].charge = true;
    }
}
