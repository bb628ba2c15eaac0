using System.Numerics;
using Spinshield.Classic;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Animation;
using Spinshield.Engine.Physics;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Presentation;
using Spinshield.SceneSetup;
using Spinshield.Shape;

namespace Spinshield.Classic;

/// <summary>What <see cref="ClassicSceneBuilder.Build(SceneContext)"/> made.</summary>
public sealed class ClassicPlayfield : IPlayfield
{
    /// <summary>The classic playfield (world objects); hidden between matches.</summary>
    public required SceneObject view;

    /// <summary>The match controller's object; carries <see cref="initializer"/> and <see cref="colors"/>.</summary>
    public required SceneObject controllerObject;

    /// <summary>The match's on-screen display (score, meter, charge button, effect texts).</summary>
    public required SceneObject ui;
    public required ClassicGameInitializer initializer;
    public required ColorMaterialReferencer colors;
    public required ShapeParts shape;
    public required SceneObject killZone;
    public required ShockWave shockwave;
    public required Label scoreText;
    public required ChargeSliderUpdater chargeSlider;
    public required SceneObject chargeButton;
    public required EffectTextDisplayer effectText;
    public required Template ball;
    public required Template spawner;
    public required Template pop;
    public required Template effectTextTemplate;

    /// <summary>The match's pause control in the top right corner (built with the game's pause texts).</summary>
    public Engine.UI.Button? pauseButton;

    /// <summary>The menu controller, which starts and ends the match (the classic launch is its part); set with the scene.</summary>
    public Flow.MenuController menu = null!;

    /// <summary>From the side-count screen's choice to the lost match, the tutorial included.</summary>
    public bool IsRunning => menu.ClassicRunning;

    /// <summary>Leaving a match loses it: the score screen follows, and leaving that pays.</summary>
    public void Leave() => initializer.Lost();

    /// <summary>The match reports to the menu controller's object; dumps show the match and its screens.</summary>
    public void Finish(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var menu = game.MenuController;
        initializer.MenuControllerObj = menu.SceneObject;
        var scoreScreen = game.ClassicScreens.scoreScreen;
        var ads = game.Advertising.adService;
        var scene = game.Scene;
        pauseButton?.OnClick = game.Desktop.pauseController.Pause;
        game.AddShape(shape.controller);
        game.AddDumpSection(json =>
        {
            json.WriteNumber("score", initializer.score);
            json.WriteNumber("bonus", initializer.bonus);
            json.WriteNumber("charge", initializer.charge);
            json.WriteNumber("maxCharge", initializer.maxCharge);
            json.WriteNumber("sides", initializer.sides);
            json.WriteNumber("initialized", initializer.initialized);
            json.WriteNumber("balls", scene.CountWithTag(ClassicGameInitializer.BallTag));
            json.WriteBoolean("whiteBonusActive", menu.WhiteBonusActive);
            json.WriteString("scoreScreenScore", scoreScreen.scoreText?.Text ?? string.Empty);
            json.WriteString("scoreScreenCoins", scoreScreen.bonusText?.Text ?? string.Empty);
            json.WriteString("adService", ads.State.ToString());

            // The turn of the shape in play (whatever the mode) as read back, its rest angle (never
            // reduced) and the tutorial's step (−1: none running).
            var inPlay = game.ShapeInPlay() ?? shape.controller;
            json.WriteNumber("shapeAngle", inPlay.SceneObject.LocalEulerAngles.Z);
            json.WriteNumber("restAngle", inPlay.bounceBackTargetAngle);
            json.WriteNumber("tutorialStep", shape.controller.tutorialState);
        });
    }
}

/// <summary>
/// Builds the classic playfield as a scene file would: the match controller (colour table, match
/// rules, effect-text reference), the shape at the world origin, the kill zone about the play area,
/// the shockwave, and the on-screen display (score, charge meter, charge button, effect texts),
/// with the ball, spawner, pop and effect-text templates, all pooled so a match allocates nothing.
/// </summary>
public static class ClassicSceneBuilder
{
    /// <summary>Draw order: spawners and pops behind the balls, the shape in front of both, the wave on top.</summary>
    public const int SpawnerDepth = 2;
    public const int PopDepth = 4;
    public const int BallDepth = 5;
    public const int ShockwaveDepth = 30;

    private static readonly Lazy<Texture> BallTexture = new(() => EffectTextures.Ball());

    /// <summary>The classic playfield of the game: its view, controller and display, hidden until a match starts.</summary>
    public static ClassicPlayfield Build(SceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var scene = context.scene;
        var view = scene.CreateObject("ClassicGameView");
        var controllerObject = scene.CreateObject("ClassicGameController");
        var ui = context.ui.Group("ClassicGameUI");
        var gentle = context.content.Desktop.reducedFlashes;
        var aids = new PlayerAids(
            context.core.settings,
            context.core.sounds,
            new SymbolKit(context.content.Shape.colors, context.palette.Symbol, context.core.settings),
            gentle.shockwaveOpacity,
            gentle.popOpacity,
            gentle.meterBrightest);
        var field = Build(scene, context.content.Classic, context.content.Shape, view, controllerObject, ui, context.palette, aids);
        field.pauseButton = context.ui.PauseButton(ui, context.content.Desktop.pause.button);

        field.menu = context.menuController;
        view.Hide();
        controllerObject.Hide();
        ui.Hide();
        return field;
    }

    /// <param name="view">The classic playfield (world objects); hidden between matches.</param>
    /// <param name="controllerObject">The match controller's object.</param>
    /// <param name="ui">The match's on-screen display.</param>
    /// <param name="palette">The display's and the tutorial hints' colours.</param>
    /// <param name="aids">The sounds, the colour symbols and the gentle looks; none when null.</param>
    public static ClassicPlayfield Build(Engine.Scene scene, ClassicContent content, ShapeContent shapeContent, SceneObject view, SceneObject controllerObject, SceneObject ui, Palette palette, PlayerAids? aids = null)
    {
        aids ??= PlayerAids.None;
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(shapeContent);
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(controllerObject);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(palette);

        // Balls never meet each other; they only meet the shape and the kill zone.
        scene.Physics.SetLayerCollision(content.ball.layer, content.ball.layer, false);

        var colors = controllerObject.GetComponent<ColorMaterialReferencer>()
            ?? controllerObject.AddComponent(new ColorMaterialReferencer { materials = BallMaterials(shapeContent) });
        var initializer = controllerObject.GetComponent<ClassicGameInitializer>() ?? controllerObject.AddComponent<ClassicGameInitializer>();
        var shape = ShapeSceneBuilder.Build(scene, shapeContent, ShapeSceneBuilder.CreateMaterials(shapeContent), TutorialHintColors.From(palette), controllerObject, view, aids.Symbols);

        var killZone = BuildKillZone(scene, content, view);

        var shockwave = BuildShockwave(scene, content, view, aids);
        var pop = PopTemplate(content, aids);
        var ball = BallTemplate(content, pop, aids);
        var spawner = SpawnerTemplate(content);

        var scoreText = ScoreLabel(scene, ui, palette);
        var (slider, chargeButton) = BuildMeter(scene, content, ui, palette, initializer, aids);
        var effectTemplate = EffectTextTemplate(content, palette);
        var effects = scene.CreateObject("EffectTexts", ui);
        Place(effects, new Vector2(540f, 1380f), new Vector2(1000f, 300f));
        var displayer = effects.AddComponent(new EffectTextDisplayer { textMesh = effectTemplate, delay = content.effectText.delay });
        controllerObject.AddComponent(new UIReferencer { effectText = displayer });

        initializer.ShockwaveController = shockwave.SceneObject;
        initializer.shapeInputController = shape.controller;
        initializer.ball = ball;
        initializer.spawner = spawner;
        initializer.spawnSpeed = content.match.spawnSpeed;
        initializer.spawnerDistance = content.match.spawnerDistance;
        initializer.transitionCurve = content.CreateTransitionCurve();
        initializer.transitionTime = content.match.transitionTime;
        initializer.transitionScale = content.match.transitionScale;
        initializer.scoreText = scoreText;
        initializer.chargeSlider = slider;

        return new ClassicPlayfield
        {
            view = view,
            controllerObject = controllerObject,
            ui = ui,
            initializer = initializer,
            colors = colors,
            shape = shape,
            killZone = killZone,
            shockwave = shockwave,
            scoreText = scoreText,
            chargeSlider = slider,
            chargeButton = chargeButton,
            effectText = displayer,
            ball = ball,
            spawner = spawner,
            pop = pop,
            effectTextTemplate = effectTemplate,
        };
    }

    /// <summary>The balls' colour table: the shape's colours over the ball texture.</summary>
    public static Material[] BallMaterials(ShapeContent shapeContent)
    {
        ArgumentNullException.ThrowIfNull(shapeContent);
        var materials = ShapeSceneBuilder.CreateMaterials(shapeContent);
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i].MainTexture = BallTexture.Value;
        }

        return materials;
    }

    /// <summary>
    /// The classic ball: tag "Ball" on the balls' layer, a body that never turns, a disc with a
    /// trail; its colour mark, when shown, is drawn in one picture with the disc (nothing of the
    /// match lies between the two).
    /// </summary>
    public static Template BallTemplate(ClassicContent content, Template? pop = null, PlayerAids? aids = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        aids ??= PlayerAids.None;
        return new Template(
            "Ball",
            o =>
            {
                o.Tag = ClassicGameInitializer.BallTag;
                o.Layer = content.ball.layer;
                var body = o.AddComponent(new RigidBody { FixedRotation = true });
                o.AddComponent(new CircleCollider { Radius = content.ball.radius });
                var disc = o.AddComponent(new DiscRenderer { Radius = content.ball.radius, TrailLength = content.ball.trailLength, TrailWidth = 0.75f, TrailOpacity = 0.4f, OpaqueRadii = EffectTextures.BallOpaqueRadii, Depth = BallDepth, MarkWithDisc = true });
                o.AddComponent(new ClassicBallController { sounds = aids.Sounds, body = body, disc = disc });
                o.AddComponent(new BallPop { pop = pop, own = disc });
                aids.Symbols?.Attach(o, disc, content.ball.radius * 1.25f);
            },
            o =>
            {
                var c = o.GetComponent<ClassicBallController>()!;
                c.color = 0;
                c.gameController = null;
                c.velocity = Vector3.Zero;
                c.body!.Velocity = Vector3.Zero;
                c.disc!.ClearTrail();

                // A copy coming back shows no mark until it has looked at its new colour.
                o.GetComponent<ColourSymbol>()?.HideMark();
            });
    }

    /// <summary>A spawner: its launcher component and a faint ring where the balls appear.</summary>
    public static Template SpawnerTemplate(ClassicContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var look = new Material(Color.White.WithAlpha(content.spawner.opacity), EffectTextures.PlayRing, "Spawner");
        return new Template(
            "Spawner",
            o =>
            {
                o.AddComponent<ClassicSpawner>();
                o.AddComponent(new DiscRenderer { Radius = content.spawner.radius, Material = look, Depth = SpawnerDepth });
            },
            o =>
            {
                var s = o.GetComponent<ClassicSpawner>()!;
                s.spawnDirection = Vector3.Zero;
                s.spawnSpeed = 0f;
                s.gameController = null;
                s.ball = null;
            });
    }

    /// <summary>The pop a caught ball leaves: a ring of its colour that widens and fades, then removes itself.</summary>
    public static Template PopTemplate(ClassicContent content, PlayerAids? aids = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        aids ??= PlayerAids.None;
        return new Template(
            "Pop",
            o =>
            {
                var ring = o.AddComponent(new DiscRenderer { Radius = content.ball.radius, Depth = PopDepth });
                o.AddComponent(new PopLook { ring = ring, endScale = content.ball.popScale, lifeTime = content.ball.popLifeTime, settings = aids.Settings, gentleOpacity = aids.GentlePopOpacity });
            },
            o => o.LocalScale = Vector3.One);
    }

    /// <summary>One effect text: a label that slides up and removes itself.</summary>
    public static Template EffectTextTemplate(ClassicContent content, Palette palette)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(palette);
        return new Template(
            "EffectText",
            o =>
            {
                var e = o.AddComponent<UIElement>();
                e.Size = new Vector2(1000f, content.effectText.fontSize * 1.5f);
                e.AnchoredPosition = content.effectText.startPos;
                o.AddComponent(new Label { FontSize = content.effectText.fontSize, Bold = true, Color = palette.Text });
                o.AddComponent(new EffectTextController
                {
                    displayTime = content.effectText.displayTime,
                    startPos = new Vector3(content.effectText.startPos, 0f),
                    endPos = new Vector3(content.effectText.endPos, 0f),
                });
            },
            o => o.GetComponent<EffectTextController>()!.displayed = false);
    }

    /// <summary>
    /// The kill zone: a band of four trigger boxes framing the play area. A ball that strays out of
    /// the play area crosses the band and is removed as it leaves it. Balls in play never touch it,
    /// so it costs the physics nothing while they fly (a single volume holding every ball would be
    /// tested against each of them every step).
    /// </summary>
    private static SceneObject BuildKillZone(Engine.Scene scene, ClassicContent content, SceneObject view)
    {
        var zone = scene.CreateObject("BallKillZone", view);
        var half = content.match.killZone / 2f;
        var t = content.match.killZoneBand;
        zone.AddComponent(new BoxCollider { Size = new Vector2((half.X + t) * 2f, t), Offset = new Vector2(0f, half.Y + (t / 2f)), IsTrigger = true });
        zone.AddComponent(new BoxCollider { Size = new Vector2((half.X + t) * 2f, t), Offset = new Vector2(0f, -half.Y - (t / 2f)), IsTrigger = true });
        zone.AddComponent(new BoxCollider { Size = new Vector2(t, half.Y * 2f), Offset = new Vector2(-half.X - (t / 2f), 0f), IsTrigger = true });
        zone.AddComponent(new BoxCollider { Size = new Vector2(t, half.Y * 2f), Offset = new Vector2(half.X + (t / 2f), 0f), IsTrigger = true });
        zone.AddComponent<BallKillZone>();
        return zone;
    }

    private static ShockWave BuildShockwave(Engine.Scene scene, ClassicContent content, SceneObject view, PlayerAids aids)
    {
        var controller = scene.CreateObject("ShockwaveController", view);
        var sphere = scene.CreateObject("Shockwave", controller);
        var ring = sphere.AddComponent(new DiscRenderer { Radius = 1f, Material = new Material(Color.White, EffectTextures.PlayRing, "Shockwave"), Depth = ShockwaveDepth });
        sphere.AddComponent(new ShockwaveFade
        {
            ring = ring,
            fadeScale = content.shockwave.duration * content.shockwave.speed * 1.05f,
            color = content.shockwave.color,
            settings = aids.Settings,
            gentleOpacity = aids.GentleShockwaveOpacity,
        });
        sphere.Hide();
        return controller.AddComponent(new ShockWave { sphere = sphere, duration = content.shockwave.duration, speed = content.shockwave.speed, sounds = aids.Sounds });
    }

    private static Label ScoreLabel(Engine.Scene scene, SceneObject ui, Palette palette)
    {
        var score = scene.CreateObject("ScoreText", ui);
        // Below the top spawner, which stands just inside the top of the view.
        Place(score, new Vector2(540f, 1590f), new Vector2(700f, 180f));
        return score.AddComponent(new Label { Text = "0", FontSize = 140f, Bold = true, Color = palette.Text });
    }

    private static (ChargeSliderUpdater Slider, SceneObject Button) BuildMeter(Engine.Scene scene, ClassicContent content, SceneObject ui, Palette palette, ClassicGameInitializer initializer, PlayerAids aids)
    {
        var frame = scene.CreateObject("ChargeMeter", ui);
        Place(frame, new Vector2(540f, 150f), new Vector2(760f, 60f));
        frame.AddComponent(new Image { Color = palette.Panel, CornerRadius = 30f, RaycastTarget = false });
        var load = frame.AddComponent(new AnimationPlayer());
        load.AddClip(AnimationClip.ScalePulse("load", content.meter.loadPulse.length, content.meter.loadPulse.peak));

        var caption = scene.CreateObject("ChargeCaption", ui);
        Place(caption, new Vector2(540f, 88f), new Vector2(760f, 50f));
        caption.AddComponent(new Label { Text = content.meter.caption, FontSize = 32f, Color = palette.MutedText });

        var bar = scene.CreateObject("ChargeBar", frame);
        bar.AddComponent<UIElement>().Stretch(8f);
        bar.AddComponent(new Image { CornerRadius = 22f, HorizontalScale = 0f, RaycastTarget = false });

        var button = scene.CreateObject("ChargeButton", ui);
        Place(button, new Vector2(540f, 300f), new Vector2(560f, 140f));
        button.AddComponent(new Image { Color = palette.Primary, CornerRadius = 70f });
        // The game's own keys stand for it (Up, the gamepad's Y): the keyboard's focus never lands on it.
        var press = button.AddComponent(new Button { OnClick = initializer.UseCharge, Focusable = false });
        ui.AddComponent(new ChargeKey { chargeButton = press });
        var full = button.AddComponent(new AnimationPlayer());
        full.AddClip(AnimationClip.ScalePulse("full", content.meter.fullPulse.length, content.meter.fullPulse.peak, loop: true));
        var text = scene.CreateObject("ChargeButtonText", button);
        text.AddComponent<UIElement>().Stretch();
        text.AddComponent(new Label { Text = content.meter.button, FontSize = 64f, Bold = true, Color = palette.PrimaryText });
        button.Hide();

        var slider = bar.AddComponent(new ChargeSliderUpdater
        {
            gradient = content.CreateMeterGradient(),
            chargeButton = button,
            chargeAnimation = load,
            nukeAnimation = full,
            sounds = aids.Sounds,
            settings = aids.Settings,
            gentleBrightest = aids.GentleMeterBrightest ?? Color.White,
        });
        return (slider, button);
    }

    /// <summary>Places a UI object by its centre, in reference units from the parent's bottom-left corner.</summary>
    private static void Place(SceneObject o, Vector2 centre, Vector2 size)
    {
        var e = o.AddComponent<UIElement>();
        e.Anchor = Vector2.Zero;
        e.AnchoredPosition = centre;
        e.Size = size;
    }
}
