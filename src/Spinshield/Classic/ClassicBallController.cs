using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Physics;
using Spinshield.Engine.Rendering;
using Spinshield.Presentation;
using Spinshield.Shape;

namespace Spinshield.Classic;

/// <summary>
/// The classic ball: launched at the shape, it decides what its first touch of a side means (a
/// point, a bonus, a charge or the end of the match) and then disappears.
/// </summary>
public sealed class ClassicBallController : Component
{
    private const string ShapeTag = "Shape";

    /// <summary>Colour index, 0 (white) … sides.</summary>
    public int color;

    /// <summary>The match controller's object.</summary>
    public SceneObject? gameController;

    /// <summary>Launch velocity, set by the spawner before the first frame.</summary>
    public Vector3 velocity;

    /// <summary>Heard as the ball meets a side: a catch, a white catch or a mismatch.</summary>
    public GameSounds? sounds;

    /// <summary>The ball's own body and disc, given by the template that builds it (looked up when not given).</summary>
    public RigidBody? body;

    public DiscRenderer? disc;

    // The match controller of the last gameController seen: the same object comes back with every ball.
    private SceneObject? matchOwner;
    private ClassicGameInitializer? knownMatch;

    protected override void Start()
    {
        var rb = body ?? SceneObject.GetComponent<RigidBody>();
        if (rb != null)
        {
            rb.Velocity = velocity;
        }
    }

    protected override void OnContactBegin(in Contact contact)
    {
        var other = contact.Other;
        if (other.Tag != ShapeTag)
        {
            return;
        }

        var match = Match();
        var side = other.GetComponent<ClassicShapeInfo>();
        if (match != null && side != null)
        {
            if (color != 0)
            {
                if (side.color == color || side.color == 0)
                {
                    sounds?.Catch(color);
                    match.ScorePoint();
                }
                else
                {
                    sounds?.Mismatch();
                    match.Lost();
                }
            }
            else
            {
                sounds?.WhiteCatch();
                match.ScoreBonus();
                if (side.charge)
                {
                    match.LoadCharge();
                }
            }
        }

        Scene.Destroy(SceneObject);
    }

    private ClassicGameInitializer? Match()
    {
        if (gameController == null)
        {
            return null;
        }

        if (gameController != matchOwner || knownMatch == null)
        {
            knownMatch = gameController.GetComponent<ClassicGameInitializer>();
            matchOwner = gameController;
        }

        return knownMatch;
    }
}
