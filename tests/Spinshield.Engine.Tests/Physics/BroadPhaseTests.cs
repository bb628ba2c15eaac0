using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Spinshield.Engine.Physics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Spinshield.Engine.Tests.Physics;

/// <summary>The scene's broad phase against Aether's own, on the same world.</summary>
public sealed class BroadPhaseTests
{
    private const Category BallCategory = Category.Cat2;

    /// <summary>
    /// Balls that pass through each other crowd four lanes towards a box in the middle, bounce off
    /// it and off the walls, and cross a sensor band; one heavier ball meets the others' layer.
    /// Returns every contact event in order, the pairs the broad phase offered, and where the bodies end.
    /// </summary>
    private static (List<string> Events, int BallPairs, int Pairs, List<(float X, float Y)> Ends) Run(IBroadPhase broadPhase)
    {
        Settings.ContinuousPhysics = false;
        var world = new World(broadPhase) { Gravity = AetherVector.Zero };
        var events = new List<string>();
        world.ContactManager.BeginContact = c =>
        {
            events.Add($"begin {c.FixtureA.Tag} {c.FixtureB.Tag}");
            return true;
        };
        world.ContactManager.EndContact = c => events.Add($"end {c.FixtureA.Tag} {c.FixtureB.Tag}");
        var ballPairs = 0;
        var pairs = 0;
        var addPair = world.ContactManager.OnBroadphaseCollision;
        world.ContactManager.OnBroadphaseCollision = (a, b) =>
        {
            pairs++;
            var fa = world.ContactManager.BroadPhase.GetProxy(a).Fixture;
            var fb = world.ContactManager.BroadPhase.GetProxy(b).Fixture;
            if (fa.CollisionCategories == BallCategory && fb.CollisionCategories == BallCategory)
            {
                ballPairs++;
            }

            addPair(a, b);
        };

        var middle = world.CreateBody(AetherVector.Zero, 0.3f, BodyType.Kinematic);
        middle.CreateRectangle(2f, 2f, 1f, AetherVector.Zero).Tag = "box";
        foreach (var (x, y, w, h) in new[] { (0f, 9f, 20f, 1f), (0f, -9f, 20f, 1f), (9f, 0f, 1f, 20f), (-9f, 0f, 1f, 20f) })
        {
            var wall = world.CreateBody(new AetherVector(x, y), 0f, BodyType.Static);
            wall.CreateRectangle(w, h, 1f, AetherVector.Zero).Tag = "wall";
        }

        var band = world.CreateBody(new AetherVector(0f, 5f), 0f, BodyType.Static);
        var sensor = band.CreateRectangle(16f, 0.5f, 1f, AetherVector.Zero);
        sensor.IsSensor = true;
        sensor.Tag = "band";

        var random = new Random(3);
        var bodies = new List<Body> { middle };
        for (var i = 0; i < 160; i++)
        {
            var lane = i % 4;
            var along = 3f + (i / 4 * 0.12f);
            var (dx, dy) = lane switch { 0 => (0f, 1f), 1 => (1f, 0f), 2 => (0f, -1f), _ => (-1f, 0f) };
            var ball = world.CreateBody(new AetherVector(dx * along, dy * along), 0f, BodyType.Dynamic);
            ball.FixedRotation = true;
            var f = ball.CreateCircle(0.2f, 1f);
            f.Restitution = 1f;
            f.Tag = "ball" + i;
            f.CollisionCategories = BallCategory;
            f.CollidesWith = Category.All & ~BallCategory;
            ball.LinearVelocity = new AetherVector((-dx * 4f) + ((float)random.NextDouble() - 0.5f), (-dy * 4f) + ((float)random.NextDouble() - 0.5f));
            bodies.Add(ball);
        }

        // A body on another layer that does meet the balls.
        var heavy = world.CreateBody(new AetherVector(-6f, -6f), 0f, BodyType.Dynamic);
        var hf = heavy.CreateCircle(0.5f, 4f);
        hf.Tag = "heavy";
        hf.Restitution = 1f;
        heavy.LinearVelocity = new AetherVector(3f, 3.5f);
        bodies.Add(heavy);

        for (var step = 0; step < 240; step++)
        {
            middle.SetTransform(AetherVector.Zero, 0.3f + (step * 0.02f));
            world.Step(1f / 60f);
        }

        return (events, ballPairs, pairs, bodies.Select(b => (b.Position.X, b.Position.Y)).ToList());
    }

    [Fact]
    public void Gives_the_same_simulation_as_aethers_own_without_pairing_balls()
    {
        var stock = Run(new DynamicTreeBroadPhase());
        var ours = Run(new LonerBroadPhase());

        // The crowded lanes make the stock broad phase offer many ball pairs, all thrown away later.
        Assert.True(stock.BallPairs > 1000, $"stock offered {stock.BallPairs} ball pairs");
        Assert.Equal(0, ours.BallPairs);
        Assert.True(ours.Pairs < stock.Pairs);

        // Every contact that matters, in the same order, and the bodies bit for bit where they were.
        Assert.True(stock.Events.Count > 100);
        Assert.Equal(stock.Events, ours.Events);
        Assert.Equal(stock.Ends, ours.Ends);
    }

    [Fact]
    public void A_layer_that_starts_meeting_itself_pairs_again()
    {
        var scene = new Scene(1, new EngineLog(echo: false));
        scene.Physics.SetLayerCollision(8, 8, false);
        var a = PhysicsKit.Ball(scene, "a", new System.Numerics.Vector2(-1f, 0f), new System.Numerics.Vector2(2f, 0f));
        var b = PhysicsKit.Ball(scene, "b", new System.Numerics.Vector2(1f, 0f), new System.Numerics.Vector2(-2f, 0f));
        a.Layer = 8;
        b.Layer = 8;
        var probe = a.Probe();
        scene.Run(40);
        Assert.DoesNotContain(probe.Events, e => e.Other == b);

        // Turned back on while they overlap or approach again: they meet.
        scene.Physics.SetLayerCollision(8, 8, true);
        a.GetComponent<RigidBody>()!.Velocity = new System.Numerics.Vector3(-2f, 0f, 0f);
        b.GetComponent<RigidBody>()!.Velocity = new System.Numerics.Vector3(2f, 0f, 0f);
        scene.Run(60);
        Assert.Contains(probe.Events, e => e.Kind == "begin" && e.Other == b);
    }
}
