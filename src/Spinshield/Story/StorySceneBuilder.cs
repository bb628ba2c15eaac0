using System.Numerics;
using Spinshield.Classic;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Physics;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Presentation;
using Spinshield.SceneSetup;
using Spinshield.Shape;

namespace Spinshield.Story;

/// <summary>What <see cref="StorySceneBuilder.Build(SceneContext)"/> made.</summary>
public sealed class StoryPlayfield : IPlayfield
{
    /// <summary>The story playfield (world objects and the level's panels); hidden between levels.</summary>
    public required SceneObject view;

    public required SceneObject controllerObject;

    public required StoryGameController storyGameController;

    public required ShapeParts shape;

    public required SceneObject spawnTop;

    public required SceneObject killZone;

    /// <summary>The level's panels: the top bar and its quit button, the dialogue panel and the failure dialog.</summary>
    public required StoryPanels panels;

    public required StoryEnemyTemplates enemies;

    public required Template ball;

    public required Template shield;

    public required Template explosion;

    /// <summary>The enemies' colour table: one plain swatch per colour index.</summary>
    public required Texture[] colorTextures;

    /// <summary>The balls' colour table: the ball picture in each colour.</summary>
    public required Texture[] ballTextures;

    /// <summary>The level's moments: catches, breaks, the wrong-side spark.</summary>
    public required StoryMoments moments;

    /// <summary>The top bar's pause control (built with the game's pause texts).</summary>
    public Button? pauseButton;

    /// <summary>The menu controller, which starts and ends the level (the story launch is its part); set with the scene.</summary>
    public Flow.MenuController menu = null!;

    /// <summary>From a level's Play to its end, won, failed or left.</summary>
    public bool IsRunning => menu.StoryRunning;

    /// <summary>Leaving a level at any point goes back to the level selection.</summary>
    public void Leave() => storyGameController.ExitFromAnyPoint();

    /// <summary>
    /// Wires the level's controller to what the screens made (the menu, the bridge, the level
    /// selection, the record, the shop) and adds the story's fields to the state dumps.
    /// </summary>
    public void Finish(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var c = storyGameController;
        c.menuController = game.MenuController;
        c.playServicesManager = game.Core.playServicesManager;
        c.gameState = game.Core.gameState;
        c.storySelectLevelUI = game.LevelSelect.storySelectLevelUI;
        c.shopUI = game.Shop.shopUI;
        c.bestTimes = game.LevelSelect.storySelectLevelUI.bestTimes!;
        c.resultCard = game.LevelSelect.resultCard;
        pauseButton?.OnClick = game.Desktop.pauseController.Pause;
        var scene = game.Scene;
        var levels = game.Core.storyLevelManager;
        var found = new List<SceneObject>();
        var select = game.LevelSelect;
        game.AddShape(shape.controller);
        game.AddDumpSection(json => StoryDump.Write(json, scene, this, levels, select, found));
    }
}

/// <summary>
/// Builds the story playfield as a scene file would: the level's controller, the shape at the world
/// origin (the same shape control as the classic match), the spawn line just above the view, the
/// kill zone about the play area, the enemy, shield, ball and explosion templates with their looks
/// painted from the content's recipes, and the level's panels: the top bar with the quit button,
/// the wave and the speaker, the dialogue panel, and the failure dialog.
/// </summary>
public static class StorySceneBuilder
{
    /// <summary>Draw order in the world: barrels behind bodies, balls over enemies and under the shape, bursts on top.</summary>
    public const int BarrelDepth = 4;
    public const int EnemyDepth = 6;
    public const int EnemyDetailDepth = 7;
    public const int ShieldDepth = 8;
    public const int BallDepth = 9;
    public const int ExplosionDepth = 20;

    /// <summary>The story balls' physics layer: balls pass through each other.</summary>
    public const int BallLayer = 9;

    private static readonly Lazy<Texture> BallTexture = new(() => EffectTextures.Ball());
    private static readonly Lazy<Texture> RingTexture = new(() => EffectTextures.Ring(ringAt: 0.8f, width: 0.12f, innerGlow: 0.3f));
    private static readonly Lazy<Texture> GlowTexture = new(() => EffectTextures.Ring(ringAt: 0f, width: 0.4f, innerGlow: 0f));
    private static readonly Lazy<Texture> ClearTexture = new(() => EnemyPainter.Swatch(Color.Clear, "clear"));
    private static readonly Lazy<Texture> FlashTexture = new(() => EnemyPainter.Flash());
    private static readonly Lazy<Texture> ShardTexture = new(() => EnemyPainter.Shard());

    /// <summary>The story level's playfield, hidden until a level starts.</summary>
    public static StoryPlayfield Build(SceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var symbols = new SymbolKit(context.content.Shape.colors, context.palette.Symbol, context.core.settings);
        var field = Build(context.scene, context.content.StoryMatch, context.content.Shape, context.ui, context.scene.CreateObject("StoryGameView"), symbols);
        field.storyGameController.sounds = context.core.sounds;
        field.moments.settings = context.core.settings;
        field.moments.sounds = context.core.sounds;
        if (field.panels.hud.bar != null)
        {
            field.pauseButton = context.ui.PauseButton(field.panels.hud.bar, context.content.Desktop.pause.button);
        }

        field.menu = context.menuController;
        return field;
    }

    /// <summary>Builds the playfield under <paramref name="view"/>, hidden, its panels in the kit's look.</summary>
    public static StoryPlayfield Build(Engine.Scene scene, StoryMatchContent content, ShapeContent shapeContent, UiKit ui, SceneObject view, SymbolKit? symbols = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(shapeContent);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(view);

        scene.Physics.SetLayerCollision(BallLayer, BallLayer, false);
        var colors = shapeContent.colors;
        var colorTextures = new Texture[colors.Length];
        var ballTextures = new Texture[colors.Length];
        var trailColors = new Color[colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            colorTextures[i] = EnemyPainter.Swatch(colors[i], "colour" + NumberText.Of(i));
            ballTextures[i] = EnemyPainter.ColouredBall(BallTexture.Value, colors[i], "storyBall" + NumberText.Of(i));
            trailColors[i] = colors[i];
        }

        var controllerObject = scene.CreateObject("StoryGameController", view);
        var controller = controllerObject.AddComponent<StoryGameController>();

        var shape = ShapeSceneBuilder.Build(scene, shapeContent, ShapeSceneBuilder.CreateMaterials(shapeContent), TutorialHintColors.From(ui.Palette), null, view, symbols);
        foreach (var receiver in shape.receivers)
        {
            // The classic charge marker means nothing here.
            receiver.whiteSide?.Hide();
        }

        shape.controllerObject.LocalScale = new Vector3(content.shapeScale, content.shapeScale, 1f);
        shape.controllerObject.Hide();

        var spawnTop = scene.CreateObject("SpawnTop", view);
        spawnTop.LocalPosition = new Vector3(content.spawnLine.centre, 0f);
        var killZone = BuildKillZone(scene, content.killZone, view);

        var explosion = ExplosionTemplate(content.explosion, 1f);
        var flash = ExplosionTemplate(content.explosion, 0.6f);
        var ball = BallTemplate(content.ball, ballTextures, trailColors, symbols);
        var shield = ShieldTemplate(content, flash, symbols);
        var looks = new LookPictures(content.looks);
        var enemies = new StoryEnemyTemplates
        {
            square = SquareTemplate(content, looks, colorTextures, ball, explosion, symbols),
            doubleShooter = DoubleTemplate(content, looks, colorTextures, ball, explosion, symbols),
            defender = DefenderTemplate(content, looks, colorTextures, shield, explosion, symbols),
        };

        var panels = StoryPanelsBuilder.Build(scene, content.texts, ui, view, controller);

        controller.shape = shape.controllerObject;
        controller.shapeInputController = shape.controller;
        controller.spawnTop = spawnTop;
        controller.spawnTopWidth = content.spawnLine.width;
        controller.view = content.view;
        controller.quitButton = panels.quitButton.SceneObject;
        controller.menuDialog = panels.menuDialog;
        controller.levelTalkSequenceUI = panels.talkPanel;
        controller.enemyTemplates = enemies;
        controller.hud = panels.hud;
        var moments = controllerObject.AddComponent(new StoryMoments { values = content.moments, catchBurst = flash });
        controller.moments = moments;

        view.Hide();
        return new StoryPlayfield
        {
            view = view,
            controllerObject = controllerObject,
            storyGameController = controller,
            moments = moments,
            shape = shape,
            spawnTop = spawnTop,
            killZone = killZone,
            panels = panels,
            enemies = enemies,
            ball = ball,
            shield = shield,
            explosion = explosion,
            colorTextures = colorTextures,
            ballTextures = ballTextures,
        };
    }

    /// <summary>The story ball: tag "Ball" on its own layer, an elastic body that never turns, its picture and a trail of its colour.</summary>
    public static Template BallTemplate(StoryBallValues values, Texture[] textureColors, Color[] trailColors, SymbolKit? symbols = null)
    {
        ArgumentNullException.ThrowIfNull(values);
        var bouncy = new PhysicsMaterial(1f, 0f);
        var scratch = new List<SceneObject>();
        return new Template(
            "StoryBall",
            o =>
            {
                o.Tag = StoryBallController.BallTag;
                o.Layer = BallLayer;
                o.AddComponent(new RigidBody { FixedRotation = true });
                o.AddComponent(new CircleCollider { Radius = values.radius, Material = bouncy });
                var disc = o.AddComponent(new DiscRenderer { Radius = values.radius, Material = new Material(Color.White, textureColors[0], "StoryBall"), Depth = BallDepth });
                var trailObject = o.Scene.CreateObject("Trail", o);
                var trail = trailObject.AddComponent(new DiscRenderer
                {
                    Radius = values.radius,
                    Material = new Material(Color.White, ClearTexture.Value, "StoryTrail"),
                    TrailLength = values.trailLength,
                    TrailWidth = 0.8f,
                    TrailOpacity = 0.5f,
                    Depth = BallDepth - 1,
                });
                var controller = o.AddComponent(new StoryBallController { textureColors = textureColors, trailColors = trailColors, trail = trail, missSpeedUp = values.missSpeedUp, enemyScratch = scratch });
                symbols?.Attach(o, disc, controller, values.radius * 1.25f);
            },
            o =>
            {
                var c = o.GetComponent<StoryBallController>()!;
                c.color = 0;
                c.returned = false;
                c.missed = false;
                c.gameController = null;
                c.speed = 0f;
                c.stepVelocity = Vector3.Zero;
                o.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
                o.GetComponent<DiscRenderer>()!.ClearTrail();
                (c.trail as DiscRenderer)?.ClearTrail();
            });
    }

    /// <summary>A burst: a ring and sparks on a fixed star of directions; it removes itself. Pooled.</summary>
    public static Template ExplosionTemplate(ExplosionValues values, float scale)
    {
        ArgumentNullException.ThrowIfNull(values);
        return new Template(
            scale >= 1f ? "Explosion" : "ShieldFlash",
            o =>
            {
                var flashObject = o.Scene.CreateObject("Flash", o);
                var flash = flashObject.AddComponent(new DiscRenderer { Radius = values.radius * scale * 1.6f, Material = new Material(Color.White, FlashTexture.Value, "Flash"), Depth = ExplosionDepth - 1 });
                var ringObject = o.Scene.CreateObject("Ring", o);
                var ring = ringObject.AddComponent(new DiscRenderer { Radius = values.radius * scale, Material = new Material(Color.White, RingTexture.Value, "Burst"), Depth = ExplosionDepth });
                var shardCount = Math.Max(3, values.sparks / 2);
                var shards = new Renderer[shardCount];
                var motion = new Vector3[shardCount];
                for (var i = 0; i < shardCount; i++)
                {
                    // Offset from the sparks' star, each tumbling its own way.
                    var a = (i + 0.25f) * MathF.Tau / shardCount;
                    var spin = (i % 2 == 0 ? 1f : -1f) * (240f + (90f * (i % 3)));
                    motion[i] = new Vector3(MathF.Cos(a), MathF.Sin(a), spin);
                    var shardObject = o.Scene.CreateObject("Shard", o);
                    var size = values.sparkRadius * scale * (i % 2 == 0 ? 5.2f : 4f);
                    shards[i] = shardObject.AddComponent(new SpriteRenderer { Texture = ShardTexture.Value, Size = new Vector2(size * 0.7f, size), Depth = ExplosionDepth + 1 });
                }

                var n = values.sparks;
                var sparks = new Renderer[n];
                var directions = new Vector2[n];
                for (var i = 0; i < n; i++)
                {
                    // An even star, every other spark a little shorter, so the burst does not read as a wheel.
                    var a = (i + 0.5f) * MathF.Tau / n;
                    var length = i % 2 == 0 ? 1f : 0.7f;
                    directions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * length;
                    var spark = o.Scene.CreateObject("Spark", o);
                    sparks[i] = spark.AddComponent(new DiscRenderer { Radius = values.sparkRadius * scale, Material = new Material(Color.White, BallTexture.Value, "Spark"), Depth = ExplosionDepth + 1 });
                }

                o.AddComponent(new EnemyExplosion
                {
                    ring = ring,
                    flash = flash,
                    shards = shards,
                    shardMotion = motion,
                    sparks = sparks,
                    directions = directions,
                    lifeTime = values.lifeTime * (0.6f + (0.4f * scale)),
                    endScale = values.endScale,
                    reach = values.sparkReach * scale,
                });
            },
            o =>
            {
                var e = o.GetComponent<EnemyExplosion>()!;
                e.color = Color.White;
                e.flashStrength = 1f;
                o.LocalScale = Vector3.One;
            });
    }

    private static Template SquareTemplate(StoryMatchContent content, LookPictures looks, Texture[] colorTextures, Template ball, Template explosion, SymbolKit? symbols)
    {
        var v = content.square;
        return new Template("EnemySquare", o =>
        {
            var (sprite, edge) = Body(o, v.collider, v.size, looks.Square, looks.SquareEdge);
            var square = Arm(new EnemySquare(), sprite, edge, Eyelid(sprite, v.size, looks.SquareLid), colorTextures, ball, explosion, v.speed, v.targetDistance, v.shootTime);
            o.AddComponent(square);
            symbols?.Attach(o, sprite, square, EnemyMarkSize(v.size), EnemyMarkAt(v.size));
            Glow(o, new Vector2(0f, -StoryMatchContent.SquareMuzzleDrop), content.ball.radius, square);
        });
    }

    private static Template DoubleTemplate(StoryMatchContent content, LookPictures looks, Texture[] colorTextures, Template ball, Template explosion, SymbolKit? symbols)
    {
        var v = content.doubleShooter;
        return new Template("EnemyDoubleShooter", o =>
        {
            var (sprite, edge) = Body(o, v.collider, v.size, looks.Double, looks.DoubleEdge);
            var left = Barrel(o, "MuzzleLeft", v.muzzleLeft, v.collider, content.ball.radius, looks.Barrel);
            var right = Barrel(o, "MuzzleRight", v.muzzleRight, v.collider, content.ball.radius, looks.Barrel);
            var shooter = Arm(new EnemyDoubleShooter { shootPosLeft = left, shootPosRight = right }, sprite, edge, Eyelid(sprite, v.size, looks.DoubleLid), colorTextures, ball, explosion, v.speed, v.targetDistance, v.shootTime);
            o.AddComponent(shooter);
            symbols?.Attach(o, sprite, shooter, EnemyMarkSize(v.size), EnemyMarkAt(v.size));
            Glow(o, v.muzzleLeft, content.ball.radius, shooter);
            Glow(o, v.muzzleRight, content.ball.radius, shooter);
        });
    }

    private static Template DefenderTemplate(StoryMatchContent content, LookPictures looks, Texture[] colorTextures, Template shield, Template explosion, SymbolKit? symbols)
    {
        var v = content.defender;
        return new Template("EnemyDefender", o =>
        {
            var (sprite, edge) = Body(o, v.collider, v.size, looks.Defender, looks.DefenderEdge);
            var defender = o.AddComponent(new EnemyDefender
            {
                colorTextures = colorTextures,
                spriteImage = sprite,
                explosionTemplate = explosion,
                speed = v.speed,
                targetDistance = v.targetDistance,
                shieldSpawnTime = v.shieldSpawnTime,
                shieldTemplate = shield,
                cleverMark = edge,
            });
            symbols?.Attach(o, sprite, defender, EnemyMarkSize(v.size), EnemyMarkAt(v.size));
        });
    }

    /// <summary>The colour mark on an enemy's body: a small badge in its lower right corner, clear of its face.</summary>
    private static float EnemyMarkSize(Vector2 size) => MathF.Min(size.X, size.Y) * 0.34f;

    private static Vector2 EnemyMarkAt(Vector2 size) => new(size.X * 0.27f, -size.Y * 0.27f);

    /// <summary>The shield: tag "Enemy", its own moving body, a glowing plate; it keeps its place below its defender. Pooled.</summary>
    private static Template ShieldTemplate(StoryMatchContent content, Template flash, SymbolKit? symbols)
    {
        var v = content.defender;
        var plate = EnemyPainter.Paint(content.looks.shield, "shield");
        var offset = new Vector3(v.shieldOffset, 0f);
        return new Template(
            "EnemyShield",
            o =>
            {
                o.Tag = StoryEnemy.EnemyTag;
                o.LocalPosition = offset;
                o.AddComponent(new RigidBody { BodyType = RigidBodyType.Kinematic });
                o.AddComponent(new BoxCollider { Size = v.shieldCollider });
                var plateObject = o.Scene.CreateObject("Plate", o);
                var sprite = plateObject.AddComponent(new SpriteRenderer { Texture = plate, Size = v.shieldSize, Depth = ShieldDepth });
                plateObject.AddComponent<ShieldRaise>();
                o.AddComponent<StoryEnemy>();
                var shield = o.AddComponent(new EnemyShield { spriteImage = sprite, breakEffect = flash });
                symbols?.Attach(plateObject, sprite, shield, MathF.Min(v.shieldSize.X, v.shieldSize.Y) * 0.8f);
            },
            o =>
            {
                o.LocalPosition = offset;
                var s = o.GetComponent<EnemyShield>()!;
                s.defender = null;
                s.color = 0;
                s.broken = false;
                var link = o.GetComponent<StoryEnemy>()!;
                link.lastHitBall = null;
                link.lastHitColor = 0;
            });
    }

    /// <summary>An enemy's tag, moving body, collider, tinted picture and (hidden) clever edge.</summary>
    private static (SpriteRenderer Sprite, SceneObject Edge) Body(SceneObject o, Vector2 collider, Vector2 size, Texture look, Texture edgeLook)
    {
        o.Tag = StoryEnemy.EnemyTag;
        o.AddComponent(new RigidBody { BodyType = RigidBodyType.Kinematic });
        o.AddComponent(new BoxCollider { Size = collider });
        o.AddComponent<StoryEnemy>();
        var lookObject = o.Scene.CreateObject("Look", o);
        var sprite = lookObject.AddComponent(new SpriteRenderer { Texture = look, Size = size, Depth = EnemyDepth });
        lookObject.AddComponent(new EnemyHover());
        var edge = o.Scene.CreateObject("CleverEdge", lookObject);
        edge.AddComponent(new SpriteRenderer { Texture = edgeLook, Size = size, Depth = EnemyDetailDepth });
        edge.Hide();
        return (sprite, edge);
    }

    /// <summary>What every gunner is given: its look, clever edge and eyelid, colours, ball, burst and pace.</summary>
    private static T Arm<T>(T gunner, SpriteRenderer sprite, SceneObject edge, SceneObject lid, Texture[] colorTextures, Template ball, Template explosion, float speed, float targetDistance, float shootTime)
        where T : EnemyGunner
    {
        gunner.dormantMark = lid;
        gunner.colorTextures = colorTextures;
        gunner.storyBall = ball;
        gunner.explosionTemplate = explosion;
        gunner.spriteImage = sprite;
        gunner.speed = speed;
        gunner.targetDistance = targetDistance;
        gunner.shootTime = shootTime;
        gunner.cleverMark = edge;
        return gunner;
    }

    /// <summary>The closed eye over a look, hidden until a silent enemy shows it.</summary>
    private static SceneObject Eyelid(SpriteRenderer look, Vector2 size, Texture lid)
    {
        var o = look.SceneObject.Scene.CreateObject("Eyelid", look.SceneObject);
        o.AddComponent(new SpriteRenderer { Texture = lid, Size = size, Depth = EnemyDetailDepth });
        o.Hide();
        return o;
    }

    /// <summary>A gun barrel from inside the body down to a muzzle, and the muzzle's own object where the balls leave.</summary>
    private static SceneObject Barrel(SceneObject o, string name, Vector2 muzzle, Vector2 collider, float ballRadius, Texture look)
    {
        var top = -collider.Y * 0.3f;
        var bottom = muzzle.Y + (ballRadius * 0.35f);
        var barrel = o.Scene.CreateObject(name + "Barrel", o);
        barrel.LocalPosition = new Vector3(muzzle.X, (top + bottom) / 2f, 0f);
        barrel.AddComponent(new SpriteRenderer { Texture = look, Size = new Vector2(ballRadius * 1.25f, top - bottom), Depth = BarrelDepth });
        var point = o.Scene.CreateObject(name, o);
        point.LocalPosition = new Vector3(muzzle, 0f);
        return point;
    }

    /// <summary>A glow at a muzzle that swells as the next shot comes due.</summary>
    private static void Glow(SceneObject o, Vector2 at, float ballRadius, EnemyGunner gunner)
    {
        var glow = o.Scene.CreateObject("ChargeGlow", o);
        glow.LocalPosition = new Vector3(at, 0f);
        var look = glow.AddComponent(new DiscRenderer { Radius = ballRadius * 1.5f, Material = new Material(Color.White, GlowTexture.Value, "Charge"), Depth = EnemyDetailDepth, Tint = Color.Clear });
        glow.AddComponent(new EnemyChargeGlow { gunner = gunner, glow = look });
    }

    /// <summary>
    /// The kill zone: a band of four trigger boxes framing the play area (a ball leaving the area
    /// crosses it and is removed as it leaves it); balls in play never touch it.
    /// </summary>
    private static SceneObject BuildKillZone(Engine.Scene scene, KillZoneValues values, SceneObject view)
    {
        var zone = scene.CreateObject("StoryBallKillZone", view);
        zone.LocalPosition = new Vector3(values.centre, 0f);
        var half = values.size / 2f;
        var t = values.band;
        zone.AddComponent(new BoxCollider { Size = new Vector2((half.X + t) * 2f, t), Offset = new Vector2(0f, half.Y + (t / 2f)), IsTrigger = true });
        zone.AddComponent(new BoxCollider { Size = new Vector2((half.X + t) * 2f, t), Offset = new Vector2(0f, -half.Y - (t / 2f)), IsTrigger = true });
        zone.AddComponent(new BoxCollider { Size = new Vector2(t, half.Y * 2f), Offset = new Vector2(-half.X - (t / 2f), 0f), IsTrigger = true });
        zone.AddComponent(new BoxCollider { Size = new Vector2(t, half.Y * 2f), Offset = new Vector2(half.X + (t / 2f), 0f), IsTrigger = true });
        zone.AddComponent<BallKillZone>();
        return zone;
    }

    /// <summary>The enemy pictures, painted once from the recipes.</summary>
    private sealed class LookPictures
    {
        public LookPictures(EnemyLooks recipes)
        {
            Square = EnemyPainter.Paint(recipes.square, "square");
            SquareEdge = EnemyPainter.PaintEdge(recipes.square, "squareEdge");
            Double = EnemyPainter.Paint(recipes.doubleShooter, "double");
            DoubleEdge = EnemyPainter.PaintEdge(recipes.doubleShooter, "doubleEdge");
            SquareLid = EnemyPainter.PaintEyelid(recipes.square, "squareLid");
            DoubleLid = EnemyPainter.PaintEyelid(recipes.doubleShooter, "doubleLid");
            Defender = EnemyPainter.Paint(recipes.defender, "defender");
            DefenderEdge = EnemyPainter.PaintEdge(recipes.defender, "defenderEdge");
            Barrel = EnemyPainter.Paint(recipes.barrel, "barrel");
        }

        public Texture Square { get; }

        public Texture SquareEdge { get; }

        public Texture Double { get; }

        public Texture DoubleEdge { get; }

        public Texture SquareLid { get; }

        public Texture DoubleLid { get; }

        public Texture Defender { get; }

        public Texture DefenderEdge { get; }

        public Texture Barrel { get; }
    }
}
