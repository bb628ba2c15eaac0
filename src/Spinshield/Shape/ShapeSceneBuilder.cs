using System.Numerics;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Physics;
using Spinshield.Engine.Rendering;
using Spinshield.Presentation;

namespace Spinshield.Shape;

/// <summary>What <see cref="ShapeSceneBuilder.Build"/> made, for the builders of the modes to wire.</summary>
public sealed class ShapeParts
{
    /// <summary>The rotating object at the world origin; carries the controller and the side list.</summary>
    public required SceneObject controllerObject;

    public required ShapeInputController controller;

    public required ShapeReferencer referencer;

    /// <summary>The two-, three- and four-sided shapes, hidden until Initialize shows one.</summary>
    public required SceneObject[] shapes;

    public required ClassicShapeWhiteReceiver[] receivers;

    /// <summary>The tutorial overlay's object (hidden until Init).</summary>
    public required SceneObject tutorialObject;

    public required Tutorial tutorial;
}

/// <summary>
/// Builds the shape as a scene file would: the rotating controller object at the world origin, under
/// it the three shapes (two, three and four sides, each a kinematic body), each side a child tagged
/// "Shape" with its colour and a polygon collider,
/// the white charge marker of each shape, and the tutorial overlay with its three hints.
/// Side i of an n-sided shape faces the direction i × 360 / n (side 0 faces straight up), so at every
/// rest angle each side faces one of the spawners placed about the shape.
/// </summary>
public static class ShapeSceneBuilder
{
    public const string ShapeTag = "Shape";

    /// <summary>Draw order of the sides; the marker is drawn just in front of them.</summary>
    public const int SideDepth = 10;

    /// <summary>Number of sides of shapes[0], [1], [2].</summary>
    public static readonly int[] SideCounts = { 2, 3, 4 };

    /// <summary>One material per colour index, in the order of the content's colour table.</summary>
    public static Material[] CreateMaterials(ShapeContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var materials = new Material[content.colors.Length];
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = new Material(content.colors[i], name: i == 0 ? "White" : $"Colour{i}");
        }

        return materials;
    }

    /// <param name="materials">The colour table (a mode's <see cref="ColorMaterialReferencer.materials"/>); side k of a shape has colour k + 1.</param>
    /// <param name="hints">The tutorial overlay's colours.</param>
    /// <param name="gameController">The classic match controller's object, activated when the tutorial ends.</param>
    /// <param name="parent">Where the controller object goes (the playfield); the world root when null.</param>
    /// <param name="symbols">Puts the colour symbols on the sides; none when null.</param>
    public static ShapeParts Build(Engine.Scene scene, ShapeContent content, Material[] materials, TutorialHintColors hints, SceneObject? gameController, SceneObject? parent = null, SymbolKit? symbols = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(materials);
        ArgumentNullException.ThrowIfNull(hints);

        var root = scene.CreateObject("ShapeController", parent);
        root.LocalPosition = Vector3.Zero;
        var referencer = root.AddComponent<ShapeReferencer>();

        var shapes = new SceneObject[SideCounts.Length];
        var receivers = new ClassicShapeWhiteReceiver[SideCounts.Length];
        for (var s = 0; s < SideCounts.Length; s++)
        {
            (shapes[s], receivers[s]) = BuildShape(scene, root, SideCounts[s], content, materials, symbols);
        }

        var overlay = TutorialHintsBuilder.Build(scene, content, hints);
        var tutorial = overlay.tutorial;

        var controller = new ShapeInputController
        {
            bounceBackTime = content.controller.bounceBackTime,
            flickSpeed = content.controller.flickSpeed,
            tapTime = content.controller.tapTime,
            safeTapAngle = content.controller.safeTapAngle,
            swipeMinAngle = content.controller.swipeMinAngle,
            shapeTurnAngles = (float[])content.controller.shapeTurnAngles.Clone(),
            shapes = shapes,
            tutorial = tutorial,
            gameController = gameController,
        };
        root.AddComponent(controller);

        return new ShapeParts
        {
            controllerObject = root,
            controller = controller,
            referencer = referencer,
            shapes = shapes,
            receivers = receivers,
            tutorialObject = overlay.overlay,
            tutorial = tutorial,
        };
    }

    /// <summary>
    /// The outline of side 0 of an n-sided shape in its own frame (counter-clockwise): for three and
    /// more sides the wedge from the centre to the top edge; for two sides the upper half of a bar.
    /// The other sides are the same outline turned by i × 360 / n.
    /// </summary>
    public static Vector2[] SideOutline(int sides, ShapeContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var r = content.geometry.radius;
        if (sides == 2)
        {
            var h = content.geometry.twoSidedHalfHeight;
            return new[] { new Vector2(-r, 0f), new Vector2(r, 0f), new Vector2(r, h), new Vector2(-r, h) };
        }

        var half = 180f / sides;
        return new[] { Vector2.Zero, ShapeAngles.Direction(-half) * r, ShapeAngles.Direction(half) * r };
    }

    /// <summary>
    /// The marker's outline in the frame of side 0: a cap just outside the side's outer edge, a little
    /// shorter than the edge, its ends slanted inward so it never reaches past the shape's corners.
    /// </summary>
    public static Vector2[] MarkerOutline(int sides, ShapeContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var edge = SideOutline(sides, content);

        // The outer edge runs from the right corner to the left one (the last two points of the outline).
        var right = edge[^2];
        var inner = right.Y + content.geometry.markerGap;
        var outer = inner + content.geometry.markerThickness;
        var innerHalf = MathF.Max(right.X - content.geometry.sideGap, 2f * content.geometry.markerThickness);
        var outerHalf = innerHalf - content.geometry.markerThickness;
        return new[]
        {
            new Vector2(innerHalf, inner),
            new Vector2(outerHalf, outer),
            new Vector2(-outerHalf, outer),
            new Vector2(-innerHalf, inner),
        };
    }

    private static (SceneObject Shape, ClassicShapeWhiteReceiver Receiver) BuildShape(Engine.Scene scene, SceneObject root, int sides, ShapeContent content, Material[] materials, SymbolKit? symbols)
    {
        var shape = scene.CreateObject($"Shape{sides}", root);

        // The sides' colliders make one body that follows the shape's turn; hidden, it leaves the world.
        shape.AddComponent(new RigidBody { BodyType = RigidBodyType.Kinematic });
        var step = 360f / sides;
        var outline = SideOutline(sides, content);
        var infos = new ClassicShapeInfo[sides];
        var angles = new float[sides];

        // A side's mark stands on its middle line, a little inside half-way out, sized to the side.
        var apothem = sides == 2 ? content.geometry.twoSidedHalfHeight : content.geometry.radius * MathF.Cos(MathF.PI / sides);
        var markAt = new Vector2(0f, apothem * (sides == 2 ? 0.5f : 0.6f));
        var markSize = apothem * (sides == 2 ? 0.8f : 0.65f);
        for (var i = 0; i < sides; i++)
        {
            var side = scene.CreateObject($"Side{i}", shape);
            side.Tag = ShapeTag;
            side.LocalEulerAngles = new Vector3(0f, 0f, i * step);
            var color = i + 1;
            infos[i] = side.AddComponent(new ClassicShapeInfo { color = color });
            side.AddComponent(new PolygonCollider { Points = outline });
            angles[i] = i * step;
            var look = side.AddComponent(new PolygonSideRenderer
            {
                Sides = sides,
                Radius = content.geometry.radius,
                Thickness = sides == 2 ? content.geometry.twoSidedHalfHeight : content.geometry.radius,
                Gap = content.geometry.sideGap,
                Material = materials[color],
                Depth = SideDepth,
            });
            symbols?.Attach(side, look, markSize, markAt);
        }

        var marker = scene.CreateObject("WhiteSide", shape);
        marker.AddComponent(new PolygonRenderer { Points = MarkerOutline(sides, content), Material = materials[0], Depth = SideDepth + 1 });

        var receiver = shape.AddComponent(new ClassicShapeWhiteReceiver
        {
            whiteSide = marker,
            subShapes = infos,
            angles = angles,
        });
        shape.Hide();
        return (shape, receiver);
    }
}
