using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Spinshield.Classic;
using Spinshield.Engine;
using Spinshield.State;

namespace Spinshield.Replays;

/// <summary>
/// What a recorded run's start takes from the one who starts it: its mode and day, and where the
/// game's random generator starts: from a seed (the daily challenge's), from a state (a replay's
/// own), or, with neither, where it stands.
/// </summary>
public sealed record RunPlan(string Mode, string? Day = null, int? Seed = null, RandomState? State = null);

/// <summary>
/// Records every classic match and story level at the game's input boundary: at its start the
/// state of the game's random generator (a daily run first seeds it from its day), the game clock, the screen and camera and the mode's settings; then, frame by frame, the events
/// the host handed the game (pointer, keys as the bindings name them, focus, a new screen size);
/// at its end the result and a digest of the state it ended in. The events of the frame that
/// started the run went to the menu that started it and are not the run's.
///
/// A kept run goes to the store (<see cref="RunKept"/> tells who else cares). In a scene that plays
/// a replay again the recorder only measures: its <see cref="Finished"/> is the re-played result.
/// Recording allocates nothing per frame: the event list keeps its room from run to run.
/// </summary>
public sealed class RunRecorder : Component
{
    /// <summary>
    /// Room for this many events is made once (1 MiB, about what the largest replay file holds), so a
    /// run never grows the list while it plays; a longer one would.
    /// </summary>
    public const int InitialCapacity = 65536;

    /// <summary>
    /// The top-level dump fields that make a classic run's end state. Only the run's own: the record,
    /// settings, services and the story's fields (which hold whatever story level was played last) are not.
    /// </summary>
    public static readonly IReadOnlySet<string> ClassicStateFields = new HashSet<string>(StringComparer.Ordinal)
    {
        "menuState", "paused", "score", "bonus", "charge", "maxCharge", "sides", "initialized", "balls",
        "whiteBonusActive", "scoreScreenScore", "scoreScreenCoins", "shapeAngle", "restAngle", "tutorialStep",
    };

    /// <summary>The top-level dump fields that make a story run's end state (the classic ones hold the last match's).</summary>
    public static readonly IReadOnlySet<string> StoryStateFields = new HashSet<string>(StringComparer.Ordinal)
    {
        "menuState", "paused", "storyState", "currentWaveIdx", "enemyCount", "enemies", "storyBalls", "talkerText", "talkPanel", "menuDialog",
    };

    private readonly List<RunEvent> events = new(InitialCapacity);
    private int startStep;
    private int recordedStep = -1;
    private bool recording;
    private int lastWidth;
    private int lastHeight;
    private RunPlan? nextPlan;
    private ReplayFile? header;

    /// <summary>Set by the scene builder: the dump the end state is read from.</summary>
    public Func<string>? dump;

    public GameState gameState = null!;

    public ClassicGameInitializer classicMatch = null!;

    /// <summary>Where kept runs go; null keeps nothing (a scene that plays a replay again).</summary>
    public Platform.GameServices.LocalGameServicesClient? store;

    /// <summary>The run being recorded (its start), or null.</summary>
    public ReplayFile? Current => recording ? header : null;

    /// <summary>The last run to end, with its result; null before any.</summary>
    public ReplayFile? Finished { get; private set; }

    /// <summary>The end-state dump of <see cref="Finished"/> (the fields of <see cref="ClassicStateFields"/> or <see cref="StoryStateFields"/>).</summary>
    public string? FinishedState { get; private set; }

    /// <summary>The store's id of <see cref="Finished"/>, when it was kept.</summary>
    public long? FinishedId { get; private set; }

    /// <summary>
    /// The story run being recorded as it stood when its level failed (the fail lines over, their
    /// Retry and Leave up), ended there as lost; the recording goes on. Null until a level of the
    /// current run fails. It is never kept: the whole run is, when the level is left.
    /// </summary>
    public ReplayFile? Failure { get; private set; }

    /// <summary>The end-state dump of <see cref="Failure"/>.</summary>
    public string? FailureState { get; private set; }

    /// <summary>A run ended and was kept (its id is null when the store could not take it).</summary>
    public event Action<ReplayFile, long?>? RunKept;

    public bool Recording => recording;

    /// <summary>Events kept so far of the run being recorded.</summary>
    public int EventCount => events.Count;

    /// <summary>The frame of the run being recorded that the scene is at (1 in the frame it started); 0 when none is.</summary>
    public int RunFrame => recording ? Scene.StepIndex - startStep + 1 : 0;

    public override bool RunsWhilePaused => true;

    /// <summary>The next run starts with this mode and seed (the daily challenge's, or a replay's own).</summary>
    public void Plan(RunPlan plan) => nextPlan = plan;

    /// <summary>A classic match starts (the menu's common start, before the match is set up).</summary>
    public void BeginClassic(int sides, float timeHandicap, int scoreHandicap, int bonusHandicap, bool whiteBonus)
    {
        var plan = TakePlan(ReplayFile.ModeClassic);
        Begin(Starting(plan.Mode, sides, RunOutcome.Lost) with
        {
            Day = plan.Day,
            TimeHandicap = timeHandicap,
            ScoreHandicap = scoreHandicap,
            BonusHandicap = bonusHandicap,
            WhiteBonus = whiteBonus,
            NukeLevel = gameState.nukeUpgradeLevel,
            LastSpawn = classicMatch.lastSpawn,
            Tutorial = gameState.tutorialCompleted == 0,
        });
    }

    /// <summary>A story chapter starts (before the level is set up).</summary>
    public void BeginStory(int chapter, int sides)
    {
        TakePlan(ReplayFile.ModeStory);
        Begin(Starting(ReplayFile.ModeStory, sides, RunOutcome.Left) with { Chapter = chapter });
    }

    /// <summary>
    /// Where and when a run starts, as every mode records it: the game's seed, clock, screen and camera
    /// now, no events yet, and a placeholder result until it ends.
    /// </summary>
    private ReplayFile Starting(string mode, int sides, RunOutcome placeholder) => new()
    {
        GameVersion = ContentFingerprint.GameVersion,
        Content = string.Empty,
        Mode = mode,
        Random = Random.State,
        RecordedAt = DateTimeOffset.UtcNow,
        ScreenWidth = Input.ScreenWidth,
        ScreenHeight = Input.ScreenHeight,
        CameraSize = Scene.MainCamera?.Size ?? 0f,
        CameraY = Scene.MainCamera?.SceneObject.LocalPosition.Y ?? 0f,
        Clock = Time,
        Sides = sides,
        Events = Array.Empty<RunEvent>(),
        Result = new RunResult(placeholder, 0, 0, 0, 0, "0000000000000000"),
    };

    /// <summary>The run ended: its end state is read and the run kept now.</summary>
    public void EndRun(RunOutcome outcome, int score, int bonus, long coins)
    {
        if (!recording || header == null)
        {
            return;
        }

        // A run can end before this frame's updates (a button's press, as the last line's Skip):
        // the events that ended it are the run's too.
        RecordFrame();
        recording = false;
        var frames = Scene.StepIndex - startStep + 1;
        var started = header;
        var list = events.ToArray();

        // Read and kept at once, where the run ends in its frame (a replay ends at the same point),
        // so a game that quits in this frame still keeps it.
        Finish(started, list, outcome, score, bonus, coins, frames);
    }

    /// <summary>The story level being recorded failed: the run so far is kept aside as <see cref="Failure"/>, and recording goes on.</summary>
    public void LevelFailed()
    {
        if (!recording || header is not { Mode: ReplayFile.ModeStory } started)
        {
            return;
        }

        // This frame's events led to the failure as well; the recorder's own update then skips the frame.
        RecordFrame();
        var frames = Scene.StepIndex - startStep + 1;
        (Failure, FailureState) = Ended(started, events.ToArray(), RunOutcome.Lost, 0, 0, 0, frames);
    }

    /// <summary>A run's end state as its dump fields, and the digest of them written into the replay.</summary>
    public static (string State, string Digest) EndState(string dumpJson, string mode)
    {
        ArgumentNullException.ThrowIfNull(dumpJson);
        var fields = mode == ReplayFile.ModeStory ? StoryStateFields : ClassicStateFields;
        using var document = JsonDocument.Parse(dumpJson);
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var field in document.RootElement.EnumerateObject())
            {
                if (fields.Contains(field.Name))
                {
                    field.WriteTo(writer);
                }
            }

            writer.WriteEndObject();
        }

        var bytes = buffer.ToArray();
        return (Encoding.UTF8.GetString(bytes), Convert.ToHexStringLower(SHA256.HashData(bytes))[..16]);
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(dump);
        need.Need(gameState);
        need.Need(classicMatch);
    }

    protected override void Update() => RecordFrame();

    /// <summary>Keeps this frame's events, once a frame, from the run's second frame on.</summary>
    private void RecordFrame()
    {
        if (!recording || recordedStep == Scene.StepIndex)
        {
            return;
        }

        recordedStep = Scene.StepIndex;
        var frame = Scene.StepIndex - startStep + 1;
        if (frame == 1)
        {
            return;
        }

        var input = Input;
        if (input.ScreenWidth != lastWidth || input.ScreenHeight != lastHeight)
        {
            lastWidth = input.ScreenWidth;
            lastHeight = input.ScreenHeight;
            events.Add(new RunEvent(frame, RunEventKind.Screen, lastWidth, lastHeight));
        }

        var frameEvents = input.FrameEvents;
        for (var i = 0; i < frameEvents.Count; i++)
        {
            var e = frameEvents[i];
            // Presses are kept below as what they did, so a run replays whatever the bindings are.
            if (!ReplayFile.Records(e.Kind) || e.Kind > InputEventKind.PointerUp && e.Kind < InputEventKind.FocusLost)
            {
                continue;
            }

            events.Add(e.Kind switch
            {
                InputEventKind.PointerDown => new RunEvent(frame, RunEventKind.PointerDown, e.Position.X, e.Position.Y),
                InputEventKind.PointerMove => new RunEvent(frame, RunEventKind.PointerMove, e.Position.X, e.Position.Y),
                InputEventKind.PointerUp => new RunEvent(frame, RunEventKind.PointerUp, 0, 0),
                InputEventKind.FocusLost => new RunEvent(frame, RunEventKind.FocusLost, 0, 0),
                InputEventKind.FocusGained => new RunEvent(frame, RunEventKind.FocusGained, 0, 0),
                _ => new RunEvent(frame, RunEventKind.Key, (int)e.Kind, 0),
            });
        }

        for (var i = 0; i < input.PressedControlCount; i++)
        {
            var did = input.PressedActions(i) & ReplayFile.RecordedActions;
            if (did != 0)
            {
                events.Add(new RunEvent(frame, RunEventKind.Actions, did, (int)input.PressedControl(i).Device));
            }
        }
    }

    /// <summary>The plan of the run starting now (set up before the run reads anything), or a plain one.</summary>
    private RunPlan TakePlan(string mode)
    {
        var plan = nextPlan ?? new RunPlan(mode);
        nextPlan = null;
        if (plan.State is { } state)
        {
            Random.State = state;
        }
        else if (plan.Seed is { } seed)
        {
            Random.Reseed(seed);
        }

        return plan;
    }

    private void Begin(ReplayFile start)
    {
        events.Clear();
        startStep = Scene.StepIndex;
        recordedStep = -1;
        lastWidth = start.ScreenWidth;
        lastHeight = start.ScreenHeight;
        header = start;
        recording = true;
        Failure = null;
        FailureState = null;
    }

    private void Finish(ReplayFile started, RunEvent[] list, RunOutcome outcome, int score, int bonus, long coins, int frames)
    {
        var (run, state) = Ended(started, list, outcome, score, bonus, coins, frames);
        Finished = run;
        FinishedState = state;
        FinishedId = null;
        if (store == null)
        {
            return;
        }

        long? id = null;
        var text = run.Write();
        store.TryReplays("keeping the run", replays => id = replays.Keep(run.Mode, Group(run), Rank(run), Summary(run), frames, text));
        FinishedId = id;
        RunKept?.Invoke(run, id);
    }

    /// <summary>The run as it stands now with its result, and its end state read from the dump.</summary>
    private (ReplayFile Run, string State) Ended(ReplayFile started, RunEvent[] list, RunOutcome outcome, int score, int bonus, long coins, int frames)
    {
        var (state, digest) = dump == null ? (string.Empty, "0000000000000000") : EndState(dump(), started.Mode);
        var run = started with
        {
            Content = contentFingerprint ?? string.Empty,
            Events = list,
            Result = new RunResult(outcome, score, bonus, coins, frames, digest),
        };
        return (run, state);
    }

    /// <summary>Set by the scene builder: the digest of the rule-bearing content every run is written with.</summary>
    public string? contentFingerprint;

    /// <summary>Runs of one group compete for its best place: a side count (daily runs too), or a chapter.</summary>
    public static string Group(ReplayFile run)
    {
        ArgumentNullException.ThrowIfNull(run);
        return run.Mode == ReplayFile.ModeStory
            ? "story-" + run.Chapter.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "classic-" + run.Sides.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Classic: the score. Story: a won chapter above any unwon one, the quicker win higher; of unwon ones the longer.</summary>
    public static long Rank(ReplayFile run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (run.Mode != ReplayFile.ModeStory)
        {
            return run.Result.Score;
        }

        return run.Result.Outcome == RunOutcome.Won ? 4_000_000_000L - run.Result.Frames : run.Result.Frames;
    }

    public static string Summary(ReplayFile run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return run.Mode switch
        {
            ReplayFile.ModeStory => string.Create(c, $"Chapter {run.Chapter + 1}, {(run.Result.Outcome == RunOutcome.Won ? "won" : "not won")}"),
            ReplayFile.ModeDaily => string.Create(c, $"Daily {run.Day}, {run.Sides} sides, score {run.Result.Score}"),
            _ => string.Create(c, $"{run.Sides} sides, score {run.Result.Score}"),
        };
    }
}
