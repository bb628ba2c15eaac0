using Spinshield.Engine;

namespace Spinshield.Replays;

/// <summary>
/// Sits on a story level's failure dialog (Retry, Leave): in the first frame the dialog shows, the
/// run so far is set aside as the failed run its "Watch replay" opens (<see cref="RunRecorder.LevelFailed"/>).
/// A replayed game has it too, so the run it plays again ends at the same frame.
/// </summary>
public sealed class LevelFailedNote : Component
{
    public RunRecorder recorder = null!;

    private int lastStep = int.MinValue;

    // Counts the dialog's frames through a pause as well, so a pause over it is not a second failure.
    public override bool RunsWhilePaused => true;

    protected override void Update()
    {
        var step = Scene.StepIndex;
        if (lastStep == int.MinValue || step != lastStep + 1)
        {
            recorder.LevelFailed();
        }

        lastStep = step;
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(recorder);
    }
}
