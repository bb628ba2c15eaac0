using System.Text.Json;
using Spinshield.SceneSetup;

namespace Spinshield.Puzzle;

/// <summary>
/// The way into puzzle mode (--puzzle): the scene activates the puzzle controller instead of the
/// menu layer. The menu controller never starts, so nothing signs in and the saved game is neither
/// read nor written; the backdrop shows the background the content starts with. Dumps then carry
/// the board's state.
/// </summary>
public static class PuzzleLaunch
{
    /// <summary>Switches a freshly built game to the puzzle board when its options ask for it.</summary>
    public static void Apply(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var parts = game.Parts;
        if (!parts.options.Puzzle)
        {
            return;
        }

        var field = parts.puzzlePlayfield ?? throw new InvalidOperationException("The puzzle playfield was not built.");
        Required(parts.menuController, "menuController").SceneObject.Hide();
        Required(parts.loadingUI, "loadingUI").Hide();
        Required(parts.menuView, "menuView").Hide();
        Required(parts.gameState, "gameState").UpdateUnlocksView();

        field.view.Show();
        field.controllerObject.Show();
        field.ui.Show();
        game.AddDumpSection(json => WriteState(json, field));
    }

    /// <summary>The board's state: cells left, the live balls with their colours, the sides' colours, the bouncers.</summary>
    public static void WriteState(Utf8JsonWriter json, PuzzlePlayfield field)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(field);
        var scene = field.controllerObject.Scene;
        json.WriteStartObject("puzzle");
        json.WriteNumber("cells", scene.CountWithTag(HexInfo.HexTag));
        json.WriteStartArray("balls");
        var balls = field.initializer.balls;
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
        for (var i = 0; i < field.sides.Length; i++)
        {
            json.WriteNumberValue(field.sides[i].color);
        }

        json.WriteEndArray();
        json.WriteBoolean("bouncersDeployed", field.bouncers.Deployed);
        json.WriteEndObject();
    }

    private static T Required<T>(T? part, string name)
        where T : class =>
        part ?? throw new InvalidOperationException($"The puzzle start needs the scene's {name}.");
}
