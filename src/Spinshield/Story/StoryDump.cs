/*
 * Writes a snapshot of the running story level as JSON properties, reading live scene objects and
 * UI labels and changing no game state. Write goes from the controller's counters to the tagged
 * enemies and balls, then the panels, the result card and the completed levels, with Position
 * adding the coordinates of each object. One caller-owned list serves both tag searches, so each
 * is fully written out before the next begins.
 */
using System.Text.Json;
using Spinshield.Engine;
using Spinshield.State;

namespace Spinshield.Story;

/// <summary>The story's fields in a state dump: the level's phase, its wave, enemies and balls, the dialogue and the levels won.</summary>
internal static class StoryDump
{
    /// <summary>
    /// The writer must already be inside an open JSON object, since only named properties are
    /// written here. The list is scratch space: its contents are lost and it comes back empty.
    /// </summary>
    public static void Write(Utf8JsonWriter json, Engine.Scene scene, StoryPlayfield field, StoryLevelManager? levels, LevelSelectScreen? select, List<SceneObject> found)
    {
        var c = field.storyGameController;
        // During the hold after a wrong-side spark this still shows the phase before it, because
        // SparkStruck sets failing and leaves state alone.
        json.WriteNumber("storyState", c.state);
        json.WriteNumber("currentWaveIdx", c.currentWaveIdx);
        json.WriteNumber("enemyCount", c.enemyCount);

        found.Clear();
        scene.FindAllWithTag(StoryEnemy.EnemyTag, found);
        // Sorting left to right makes the order follow the positions and not the order of the
        // search.
        found.Sort(static (a, b) => a.Position.X.CompareTo(b.Position.X));
        json.WriteStartArray("enemies");
        foreach (var e in found)
        {
            json.WriteStartObject();
            json.WriteString("name", e.Name);
            Position(json, e);
            var behaviour = e.GetComponent<EnemyBehaviour>();
            var shield = e.GetComponent<EnemyShield>();
            // Shields carry the enemy tag too, so this array can be longer than enemyCount. An
            // object without a behaviour gives its shield's colour, or 0 with neither, and gets no
            // state or clever property.
            json.WriteNumber("color", behaviour?.color ?? shield?.color ?? 0);
            if (behaviour != null)
            {
                json.WriteNumber("state", behaviour.state);
                json.WriteBoolean("clever", behaviour.clever);
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();

        found.Clear();
        scene.FindAllWithTag(StoryBallController.BallTag, found);
        found.Sort(static (a, b) => a.Position.Y.CompareTo(b.Position.Y));
        json.WriteStartArray("storyBalls");
        foreach (var b in found)
        {
            var ball = b.GetComponent<StoryBallController>();
            // Skipped before the object is opened, so a tagged object without the controller
            // leaves no empty entry.
            if (ball == null)
            {
                continue;
            }

            json.WriteStartObject();
            json.WriteNumber("color", ball.color);
            Position(json, b);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        found.Clear();

        json.WriteString("talkerText", field.panels.talk.talkerText?.Text ?? string.Empty);
        json.WriteBoolean("talkPanel", field.panels.talkPanel.ActiveSelf);
        json.WriteBoolean("menuDialog", field.panels.menuDialog.ActiveSelf);

        // The wave caption on the top bar while it shows; the missing-scenario dialog's text while it is up.
        var hud = field.panels.hud;
        if (hud.bar is { } bar && bar.ActiveInHierarchy && hud.waveText != null)
        {
            json.WriteString("waveCaption", hud.waveText.Text);
        }
        else
        {
            json.WriteNull("waveCaption");
        }

        var card = select?.resultCard;
        // An explicit null keeps the property present while the card is hidden, so its old values
        // are not reported.
        if (card != null && card.SceneObject.ActiveInHierarchy)
        {
            json.WriteStartObject("resultCard");
            json.WriteNumber("levelID", card.levelID);
            json.WriteString("time", card.timeValue?.Text ?? string.Empty);
            json.WriteNumber("timeMs", card.timeMs);
            json.WriteNumber("sparks", card.sparks);
            json.WriteString("best", card.bestValue?.Text ?? string.Empty);
            json.WriteNumber("bestMs", card.bestMs);
            json.WriteBoolean("newBest", card.newBest);
            json.WriteBoolean("nextChapter", card.nextButton?.SceneObject.ActiveSelf ?? false);
            json.WriteEndObject();
        }
        else
        {
            json.WriteNull("resultCard");
        }

        if (select != null && select.prerequisiteDialog.ActiveInHierarchy)
        {
            json.WriteString("scenarioDialog", select.storySelectLevelUI.scenarioName?.Text ?? string.Empty);
        }
        else
        {
            json.WriteNull("scenarioDialog");
        }

        json.WriteStartArray("levelsCompleted");
        // Without a level manager the array is still written, but empty.
        if (levels != null)
        {
            foreach (var level in levels.levels)
            {
                json.WriteNumberValue(level.levelCompleted);
            }
        }

        json.WriteEndArray();
    }

    /// <summary>
    /// Adds x and y to the object the caller has open, rounded to thousandths: 1.23456 becomes
    /// 1.235.
    /// </summary>
    private static void Position(Utf8JsonWriter json, SceneObject o)
    {
        var p = o.Position;
        json.WriteNumber("x", MathF.Round(p.X, 3));
        json.WriteNumber("y", MathF.Round(p.Y, 3));
    }
}
