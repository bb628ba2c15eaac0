using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Shape;

namespace Spinshield.Classic;

/// <summary>One ball launcher on the circle about the shape: sends balls of a given colour straight at it.</summary>
public sealed class ClassicSpawner : Component
{
    /// <summary>Unit vector from the spawner toward the world origin.</summary>
    public Vector3 spawnDirection;

    /// <summary>Speed of the balls it releases, in world units per second.</summary>
    public float spawnSpeed;

    /// <summary>The match controller's object (controller and colour table).</summary>
    public SceneObject? gameController;

    public Template? ball;

    /// <summary>Releases one ball of colour index <paramref name="color"/>.</summary>
    public void Spawn(int color)
    {
        if (ball == null)
        {
            return;
        }

        var made = Scene.Create(ball, SceneObject.Position);
        var controller = made.GetComponent<ClassicBallController>();
        var renderer = controller?.disc ?? made.GetComponentInChildren<Renderer>();
        var colors = gameController?.GetComponent<ColorMaterialReferencer>();
        if (renderer != null && colors != null)
        {
            renderer.Material = colors.materials[color];
        }

        if (controller != null)
        {
            controller.color = color;
            controller.gameController = gameController;
            controller.velocity = spawnDirection * spawnSpeed;
        }
    }
}
