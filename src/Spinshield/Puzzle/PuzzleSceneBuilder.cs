using System.Numerics;
using System.Text.Json;
using Spinshield.Classic;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Physics;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.Presentation;
using Spinshield.SceneSetup;
using Spinshield.Shape;

namespace Spinshield.Puzzle;

/// <summary>What <see cref="PuzzleSceneBuilder.Build(SceneContext)"/> made.</summary>
public sealed class PuzzlePlayfield : IPlayfield
{
    /// <summary>The world objects of the mode: shape, walls, bouncers and the two position references.</summary>
    public required SceneObject view;

    /// <summary>The puzzle controller's object: the controller, the board builder, the colour table and the effect-text reference.</summary>
    public required SceneObject puzzleGameController;

    /// <summary>The mode's overlay: effect texts, the empty-board caption and the back key.</summary>
    public required SceneObject ui;

    /// <summary>The board's pause control in the top right corner (built with the game's pause texts).</summary>
    public Engine.UI.Button? pauseButton;

    public required PuzzleGameInitializer initializer;
    public required HexSpawner hexSpawner;
    public required ColorMaterialReferencer colors;
    public required ShapeParts shape;

    /// <summary>The three sides of the puzzle shape, side 0 first.</summary>
    public required PuzzleShapeInfo[] sides;

    public required BouncerController bouncers;
    public required SceneObject walls;
    public required EffectTextDisplayer effectText;
    public required EmptyBoardCaption caption;
    public required Template ball;
    public required Template hex;

    /// <summary>Set by --puzzle: the game starts on the board instead of the menu.</summary>
    public required bool startsOnBoard;

    /// <summary>The authored boards' play, display, result card and question.</summary>
    public required PuzzleCampaignParts campaign;

    /// <summary>Leaves the game from the free board.</summary>
    public required PuzzleExit exit;

    /// <summary>The board selection of the main menu's Puzzle; none on a playfield built on its own.</summary>
    public PuzzleSelectScreen? select;

    public required PuzzleProgress progress;

    private int resumedAt = -1;

    /// <summary>A board is on screen (under way, or showing its end).</summary>
    public bool IsRunning => ui.ActiveInHierarchy;

    /// <summary>The free board always; an authored board while under way (not over its card) and not asking.</summary>
    public bool CanPause => IsRunning && !campaign.question.IsOpen && (startsOnBoard || campaign.campaign.UnderWay);

    /// <summary>
    /// An authored board goes back to the board selection, asking first while it is under way. The
    /// free board has no menu to go back to: the back key in play leaves the game at once, the
    /// pause overlay's Quit (or the back key there) asks first.
    /// </summary>
    public void Leave()
    {
        if (!startsOnBoard)
        {
            campaign.campaign.RequestLeave();
        }
        else if (resumedAt == ui.Scene.StepIndex)
        {
            campaign.question.Ask(exit.Leave);
        }
        else
        {
            exit.Leave();
        }
    }

    /// <summary>The pause overlay resumes the board just before its Menu leaves it: that leave comes from the overlay.</summary>
    public void Resumed() => resumedAt = ui.Scene.StepIndex;

    /// <summary>
    /// With --puzzle, the scene activates the puzzle controller instead of the menu layer: the menu
    /// controller never starts, so nothing signs in and the saved game is neither read nor written;
    /// the backdrop shows the background the content starts with, and dumps carry the board's state.
    /// </summary>
    public void Finish(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var c = campaign.campaign;
        pauseButton?.OnClick = game.Desktop.pauseController.Pause;
        if (!startsOnBoard)
        {
            // The main menu's Puzzle: the selection stands in the menu layer, as the story's does.
            var menu = game.MenuController;
            if (select != null)
            {
                select.screen.SetParent(menu.menuView);
                select.selectUI.play = menu.StartPuzzle;
                select.backButton.OnClick = menu.ExitPuzzleSelect;
                menu.WirePuzzle(select.screen, select.selectUI, this);
            }

            c.backToSelection = menu.EndPuzzle;
            game.AddShape(shape.controller);
            game.AddDumpSection(json =>
            {
                if (c.OnBoard)
                {
                    WriteState(json);
                }
            });
            return;
        }

        // The overlay's Menu says what it does on the free board: it quits (asking first).
        RenamePauseMenu(game, campaign.campaign.content!.campaign.pauseQuit);

        var menuController = game.MenuController;
        menuController.SceneObject.Hide();
        menuController.loadingUI.Hide();
        menuController.menuView.Hide();
        game.Core.gameState.UpdateUnlocksView();

        view.Show();
        puzzleGameController.Show();
        ui.Show();
        c.BeginFreePlay();
        game.AddShape(shape.controller);
        game.AddDumpSection(WriteState);
    }

    /// <summary>The pause overlay's leaving button says what it does on the free board: it quits.</summary>
    private static void RenamePauseMenu(Game game, string text)
    {
        var labels = new List<Label>();
        game.Desktop.pauseOverlay.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var label in labels)
        {
            if (label.Text == game.Content.Desktop.pause.menu)
            {
                label.Text = text;
            }
        }
    }

    /// <summary>The board's state: cells left, the live balls with their colours, the sides' colours, the bouncers.</summary>
    public void WriteState(Utf8JsonWriter json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var scene = puzzleGameController.Scene;
        json.WriteStartObject("puzzle");
        json.WriteNumber("cells", scene.CountWithTag(HexInfo.HexTag));
        json.WriteStartArray("balls");
        var balls = initializer.balls;
        for (var i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            var p = ball.Position;
            json.WriteStartObject();
            json.WriteNumber("color", ball.GetComponent<PuzzleBallController>()?.ColorIndex ?? 0);
            json.WriteNumber("x", MathF.Round(p.X, 3));
            json.WriteNumber("y", MathF.Round(p.Y, 3));
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteStartArray("sides");
        for (var i = 0; i < sides.Length; i++)
        {
            json.WriteNumberValue(sides[i].color);
        }

        json.WriteEndArray();
        json.WriteBoolean("bouncersDeployed", bouncers.Deployed);
        var c = campaign.campaign;
        json.WriteNumber("board", c.Board);
        json.WriteString("boardId", c.Plan?.id ?? string.Empty);
        json.WriteNumber("boardState", c.State);
        json.WriteNumber("cellsLeft", c.CellsLeft);
        json.WriteNumber("ballsLost", c.BallsLost);
        json.WriteNumber("time", MathF.Round(c.Elapsed, 2));
        json.WriteNumber("stars", c.Stars);
        json.WriteBoolean("resultCard", campaign.card.Shown);
        json.WriteBoolean("question", campaign.question.IsOpen);
        json.WriteEndObject();
    }
}

/// <summary>What the authored boards' builder needs of the playfield: its parts, and makers of cell and ball templates for a board's values.</summary>
public sealed class PuzzlePlayfieldParts
{
    public required SceneObject ui;
    public required PuzzleGameInitializer initializer;
    public required HexSpawner hexSpawner;
    public required PuzzleShapeInfo[] sides;
    public required BouncerController bouncers;
    public required SceneObject topLeft;
    public required SceneObject ballStart;
    public required Func<PuzzleContent, Template> makeHex;
    public required Func<PuzzleContent, Template> makeBall;
}

/// <summary>
/// Builds the puzzle playfield as a scene file would: the controller (colour table of six looks,
/// match rules, board builder, effect-text reference), the three-sided shape at the world origin
/// with a <see cref="PuzzleShapeInfo"/> on each side, walls round the play area so that a ball
/// leaves play only by being lost, the bouncer bars (hidden), the cell and ball templates, and the
/// overlay with the effect texts and the empty-board caption. Everything is left hidden.
/// </summary>
public static class PuzzleSceneBuilder
{
    /// <summary>Draw order: cells at the back, then pops, balls, bouncers; the shape (10) in front.</summary>
    public const int CellDepth = 2;
    public const int PopDepth = 4;
    public const int BallDepth = 5;
    public const int BouncerDepth = 8;

    /// <summary>Rebounds give back all the speed and nothing rubs.</summary>
    private static readonly PhysicsMaterial Elastic = new(1f, 0f);

    /// <summary>The puzzle playfield of the game: its view, controller and overlay, hidden unless the game starts on the board (--puzzle).</summary>
    public static PuzzlePlayfield Build(SceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var scene = context.scene;
        var view = scene.CreateObject("PuzzleGameView");
        var controller = scene.CreateObject("PuzzleGameController");
        var ui = context.ui.Group("PuzzleGameUI");
        var content = context.content;
        var aids = new PlayerAids(
            context.core.settings,
            context.core.sounds,
            new SymbolKit(content.Shape.colors, context.palette.Symbol, context.core.settings),
            GentlePopOpacity: content.Desktop.reducedFlashes.popOpacity);
        var progress = new PuzzleProgress(content.Puzzle.boards, context.options.Puzzle ? null : context.core.servicesClient);
        var field = Build(scene, content.Puzzle, content.Shape, content.Classic, context.ui, view, controller, ui, context.options.Puzzle, aids, progress);
        field.initializer.gameMusic = context.core.gameMusic;
        field.initializer.backdrop = context.core.backdrop.GetComponent<BackdropFitter>()!;
        // The board fills the top of the screen: the pause control stands at the right end, just above the display at the foot.
        field.pauseButton = context.ui.PauseButton(ui, content.Desktop.pause.button, new Vector2(1f, 0f), new Vector2(-124f, 392f));
        if (!context.options.Puzzle)
        {
            field.select = PuzzleCampaignBuilder.BuildSelection(context.ui, content.Puzzle, content.LevelSelect.strip, progress, content.Shape.colors);
        }

        view.Hide();
        controller.Hide();
        ui.Hide();
        return field;
    }

    /// <param name="view">The mode's world objects go here.</param>
    /// <param name="controllerObject">The puzzle controller's object.</param>
    /// <param name="ui">The mode's overlay on the canvas.</param>
    /// <param name="startsOnBoard">Whether the game starts on the board (--puzzle) instead of the menu.</param>
    /// <param name="aids">The colour symbols and the gentle looks; none when null.</param>
    /// <param name="progress">Where cleared boards are kept; for this run only when null.</param>
    public static PuzzlePlayfield Build(Engine.Scene scene, PuzzleContent content, ShapeContent shapeContent, ClassicContent classicContent, UiKit kit, SceneObject view, SceneObject controllerObject, SceneObject ui, bool startsOnBoard = false, PlayerAids? aids = null, PuzzleProgress? progress = null)
    {
        aids ??= PlayerAids.None;
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(shapeContent);
        ArgumentNullException.ThrowIfNull(classicContent);
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(controllerObject);
        ArgumentNullException.ThrowIfNull(ui);

        // Balls pass through each other; they meet only cells, walls, bouncers and the shape.
        scene.Physics.SetLayerCollision(content.ball.layer, content.ball.layer, false);

        var materials = Materials(content, shapeContent);
        var colors = controllerObject.AddComponent(new ColorMaterialReferencer { materials = materials });
        var initializer = controllerObject.AddComponent<PuzzleGameInitializer>();
        var spawner = controllerObject.AddComponent<HexSpawner>();

        var shape = ShapeSceneBuilder.Build(scene, shapeContent, materials, TutorialHintColors.From(kit.Palette), gameController: null, parent: view, symbols: aids.Symbols);
        var sides = DressShape(shape, content, shapeContent, materials, controllerObject);
        var walls = BuildWalls(scene, content.playArea, view);
        var bouncers = BuildBouncers(scene, content, view);

        var topLeft = scene.CreateObject("TopLeft", view);
        topLeft.LocalPosition = new Vector3(content.board.topLeft, 0f);
        var ballStart = scene.CreateObject("BallStartSpawnPosition", view);
        ballStart.LocalPosition = new Vector3(content.ball.ballStartSpawnPosition, 0f);

        var ball = BallTemplate(content, materials, aids);
        var hex = HexTemplate(content, aids);

        var effectTemplate = ClassicSceneBuilder.EffectTextTemplate(classicContent, kit.Palette);
        var effects = scene.CreateObject("EffectTexts", ui);
        kit.Place(effects, new Vector2(0f, content.screen.effectTextY), new Vector2(1000f, 300f), anchor: new Vector2(0.5f, 0f));
        var displayer = effects.AddComponent(new EffectTextDisplayer { textMesh = effectTemplate, delay = classicContent.effectText.delay });
        controllerObject.AddComponent(new UIReferencer { effectText = displayer });

        var caption = BuildCaption(kit, content.screen, ui, initializer);
        var exit = ui.AddComponent<PuzzleExit>();

        // The caption of the empty board is the free board's: an authored board ends on its card.
        caption.Enabled = startsOnBoard;
        initializer.effectWords = content.effectWords;
        initializer.playAreaCenter = content.playArea.center;
        initializer.playAreaSize = content.playArea.size;

        initializer.shapeInputController = shape.controller;
        initializer.hexSpawner = spawner;
        initializer.ballStartSpawnPosition = ballStart;
        initializer.ball = ball;

        var board = content.board;
        spawner.edgeOffset = board.edgeOffset;
        spawner.hexEdgeSize = board.hexEdgeSize;
        spawner.hexApotSize = board.hexApotSize;
        spawner.effects = (string[])board.effects.Clone();
        spawner.effectProbability = board.effectProbability;
        spawner.hex = hex;
        spawner.evenRowCount = board.evenRowCount;
        spawner.rows = board.rows;
        spawner.topLeft = topLeft;
        spawner.hex_Ball = ball;
        spawner.hex_ShapeReferencer = shape.referencer;
        spawner.hex_Bouncer = bouncers;
        spawner.gameController = controllerObject;

        progress ??= new PuzzleProgress(content.boards, null);
        var parts = new PuzzlePlayfieldParts
        {
            ui = ui,
            initializer = initializer,
            hexSpawner = spawner,
            sides = sides,
            bouncers = bouncers,
            topLeft = topLeft,
            ballStart = ballStart,
            makeHex = c => HexTemplate(c, aids),
            makeBall = c => BallTemplate(c, materials, aids),
        };
        var campaign = PuzzleCampaignBuilder.BuildBoardParts(kit, content, parts, startsOnBoard, progress);

        return new PuzzlePlayfield
        {
            campaign = campaign,
            exit = exit,
            progress = progress,
            view = view,
            puzzleGameController = controllerObject,
            ui = ui,
            initializer = initializer,
            hexSpawner = spawner,
            colors = colors,
            shape = shape,
            sides = sides,
            bouncers = bouncers,
            walls = walls,
            effectText = displayer,
            caption = caption,
            ball = ball,
            hex = hex,
            startsOnBoard = startsOnBoard,
        };
    }

    /// <summary>
    /// The six looks by colour index: white and the play colours of the shape's table (0 to 4), and
    /// the effect cell's face (5).
    /// </summary>
    public static Material[] Materials(PuzzleContent content, ShapeContent shapeContent)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(shapeContent);
        var materials = new Material[HexInfo.EffectColor + 1];
        Array.Copy(ShapeSceneBuilder.CreateMaterials(shapeContent), materials, HexInfo.EffectColor);
        materials[HexInfo.EffectColor] = new Material(Color.White, PuzzleLooks.SharedEffectFace(content.board.effectColor), "EffectCell");
        return materials;
    }

    /// <summary>
    /// The three-sided shape's sides take the puzzle's colours; the white charge markers, which mean
    /// nothing here, stay hidden. Each corner gets a small bumper standing just past the point where
    /// two sides meet: balls come from every direction here, and one striking the bare point would
    /// touch both sides at once, so that no turn of the shape could save it. With the bumper a ball
    /// meets at most one side at a time, the one the player can see it coming at.
    /// </summary>
    private static PuzzleShapeInfo[] DressShape(ShapeParts shape, PuzzleContent content, ShapeContent shapeContent, Material[] materials, SceneObject controllerObject)
    {
        for (var s = 0; s < shape.receivers.Length; s++)
        {
            shape.receivers[s].whiteSide?.Hide();
        }

        var three = shape.shapes[1];
        var outline = ShapeSceneBuilder.SideOutline(3, shapeContent);
        var bumper = new Material(Color.White, name: "CornerBumper");
        var result = new List<PuzzleShapeInfo>(3);
        for (var i = 0; i < three.Children.Count; i++)
        {
            var side = three.Children[i];
            if (side.Tag != ShapeSceneBuilder.ShapeTag)
            {
                continue;
            }

            var color = content.shape.sideColors[result.Count];
            result.Add(side.AddComponent(new PuzzleShapeInfo { color = color, gameController = controllerObject }));
            var look = side.GetComponentInChildren<Renderer>(includeInactive: true);
            if (look != null)
            {
                look.Material = materials[color];
            }

            // The corner to the side's right (the outline's second point); the next side has the next one.
            var corner = side.Scene.CreateObject("CornerBumper", side);
            corner.LocalPosition = new Vector3(outline[1], 0f);
            corner.AddComponent(new CircleCollider { Radius = content.shape.cornerRadius, Material = Elastic });
            corner.AddComponent(new DiscRenderer { Radius = content.shape.cornerRadius, Material = bumper, Depth = ShapeSceneBuilder.SideDepth + 1 });
        }

        return result.ToArray();
    }

    /// <summary>Four solid walls just outside the play area, as elastic as the ball.</summary>
    private static SceneObject BuildWalls(Engine.Scene scene, PuzzleContent.PlayAreaValues area, SceneObject view)
    {
        var walls = scene.CreateObject("Walls", view);
        walls.LocalPosition = new Vector3(area.center, 0f);
        var half = area.size / 2f;
        var t = area.wallThickness;
        var across = (half.X + t) * 2f;
        var up = (half.Y + t) * 2f;
        walls.AddComponent(new BoxCollider { Size = new Vector2(across, t), Offset = new Vector2(0f, half.Y + (t / 2f)), Material = Elastic });
        walls.AddComponent(new BoxCollider { Size = new Vector2(across, t), Offset = new Vector2(0f, -half.Y - (t / 2f)), Material = Elastic });
        walls.AddComponent(new BoxCollider { Size = new Vector2(t, up), Offset = new Vector2(-half.X - (t / 2f), 0f), Material = Elastic });
        walls.AddComponent(new BoxCollider { Size = new Vector2(t, up), Offset = new Vector2(half.X + (t / 2f), 0f), Material = Elastic });
        return walls;
    }

    /// <summary>The bouncer bars, hidden until deployed, in the effect cells' colour.</summary>
    private static BouncerController BuildBouncers(Engine.Scene scene, PuzzleContent content, SceneObject view)
    {
        var group = scene.CreateObject("Bouncers", view);
        var look = new Material(content.board.effectColor, PuzzleLooks.SharedBar, "Bouncer");
        var bars = content.bouncers.bars;
        var objects = new SceneObject[bars.Length];
        var t = content.bouncers.thickness;
        for (var i = 0; i < bars.Length; i++)
        {
            var bar = scene.CreateObject($"Bouncer{i}", group);
            bar.LocalPosition = new Vector3(bars[i].position, 0f);
            bar.LocalEulerAngles = new Vector3(0f, 0f, bars[i].angle);
            bar.AddComponent(new BoxCollider { Size = new Vector2(bars[i].length, t), Material = Elastic });

            // The glow reaches a little past the solid bar on every side.
            bar.AddComponent(new QuadRenderer { Size = new Vector2(bars[i].length + (t * 1.5f), t * 2.5f), Material = look, Depth = BouncerDepth });
            bar.Hide();
            objects[i] = bar;
        }

        return group.AddComponent(new BouncerController { bouncers = objects, deployDuration = content.bouncers.deployDuration });
    }

    /// <summary>
    /// The puzzle ball: tag "Ball" on the balls' layer, an elastic body that never turns, a disc of
    /// its colour (the first renderer, which the controller recolours) under a shine, the ball
    /// component of the classic ball for its start velocity and its speed after contacts, and a
    /// keeper of its course, which never lets it run flat from wall to wall.
    /// </summary>
    private static Template BallTemplate(PuzzleContent content, Material[] materials, PlayerAids aids)
    {
        var c = content.ball;
        var shine = new Material(Color.White, PuzzleLooks.SharedBallShine, "BallShine");
        var cellPop = PopTemplate("CellPop", content.board.hexEdgeSize, 1.7f, 0.3f, aids);
        var lostPop = PopTemplate("LostPop", c.radius * 1.5f, 5f, 0.5f, aids);
        var pops = new Material[materials.Length];
        for (var i = 0; i < pops.Length; i++)
        {
            var color = i == HexInfo.EffectColor ? content.board.effectColor : materials[i].Color;
            pops[i] = new Material(color, Presentation.EffectTextures.PlayRing, "Pop" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return new Template("PuzzleBall", o =>
        {
            o.Tag = PuzzleGameInitializer.BallTag;
            o.Layer = c.layer;
            o.AddComponent(new RigidBody { FixedRotation = true });
            o.AddComponent(new CircleCollider { Radius = c.radius, Material = Elastic });
            var disc = o.AddComponent(new DiscRenderer { Radius = c.radius, Material = materials[0], TrailLength = c.trailLength, TrailWidth = 0.75f, TrailOpacity = 0.4f, Depth = BallDepth });
            var gloss = o.Scene.CreateObject("Shine", o);
            gloss.AddComponent(new DiscRenderer { Radius = c.radius, Material = shine, Depth = BallDepth });
            aids.Symbols?.Attach(o, disc, c.radius * 1.25f);
            o.AddComponent(new BallInitializer { speed = new Vector3(c.speed, 0f) });
            o.AddComponent(new BallCourseKeeper { minAngle = c.minCourseAngle });
            o.AddComponent<PuzzleBallController>();
            o.AddComponent(new PuzzleBallEffects { cellPop = cellPop, lostPop = lostPop, popMaterials = pops });
        });
    }

    /// <summary>
    /// One cell: a root, and under it the body of the cell (tag "Hex", an elastic hexagon collider,
    /// the hexagon of its colour, <see cref="HexInfo"/>) with a bevel drawn over it.
    /// </summary>
    private static Template HexTemplate(PuzzleContent content, PlayerAids aids)
    {
        var s = content.board.hexEdgeSize;
        var outline = new Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var (sin, cos) = MathF.SinCos(i * 60f * MathF.PI / 180f);
            outline[i] = new Vector2(cos, sin) * s;
        }

        var sheen = new Material(Color.White, PuzzleLooks.SharedCellSheen, "CellSheen");
        return new Template("Hex", root =>
        {
            var cell = root.Scene.CreateObject("HexCell", root);
            cell.Tag = HexInfo.HexTag;
            cell.AddComponent(new PolygonCollider { Points = outline, Material = Elastic });
            var face = cell.AddComponent(new HexagonRenderer { Radius = s, Depth = CellDepth });
            cell.AddComponent<HexInfo>();
            var bevel = root.Scene.CreateObject("Bevel", cell);
            bevel.AddComponent(new HexagonRenderer { Radius = s, Material = sheen, Depth = CellDepth });
            aids.Symbols?.Attach(cell, face, s * 0.8f);
        });
    }

    /// <summary>A ring that widens and fades, then removes itself; its look is set by whoever makes it.</summary>
    private static Template PopTemplate(string name, float radius, float endScale, float lifeTime, PlayerAids aids) =>
        new(
            name,
            o =>
            {
                var ring = o.AddComponent(new DiscRenderer { Radius = radius, Depth = PopDepth });
                o.AddComponent(new PopLook { ring = ring, endScale = endScale, lifeTime = lifeTime, settings = aids.Settings, gentleOpacity = aids.GentlePopOpacity });
            },
            o => o.LocalScale = Vector3.One);

    /// <summary>The empty-board caption over the board: a panel with the two lines, hidden while balls are in play.</summary>
    private static EmptyBoardCaption BuildCaption(UiKit kit, PuzzleContent.ScreenTexts screen, SceneObject ui, PuzzleGameInitializer initializer)
    {
        var panel = kit.Panel("NoBallCaption", ui, new Vector2(0f, screen.captionY), new Vector2(900f, 300f), kit.Palette.Panel, anchor: new Vector2(0.5f, 0f));
        panel.RaycastTarget = false;
        var caption = panel.SceneObject;
        kit.Text("NoBallTitle", caption, screen.noBallTitle, new Vector2(0f, 50f), new Vector2(840f, 110f), UiKit.HeadingSize, bold: true);
        kit.Text("NoBallHint", caption, screen.noBallHint, new Vector2(0f, -70f), new Vector2(840f, 70f), UiKit.BodySize, kit.Palette.MutedText);
        caption.Hide();
        return ui.AddComponent(new EmptyBoardCaption { gameController = initializer, caption = caption });
    }
}
