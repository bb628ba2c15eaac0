namespace Spinshield.Engine;

/// <summary>
/// Work posted by platform services (from any thread) and run on the main thread at the start of
/// the next frame step. Something posted while the queue runs waits for the frame after.
/// </summary>
public sealed class CompletionQueue
{
    private readonly object gate = new();
    private List<Action> pending = new();
    private List<Action> running = new();

    public int Count
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    public void Post(Action completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        lock (gate)
        {
            pending.Add(completion);
        }
    }

    internal void RunPending()
    {
        lock (gate)
        {
            if (pending.Count == 0)
            {
                return;
            }

            (pending, running) = (running, pending);
        }

        for (var i = 0; i < running.Count; i++)
        {
            running[i]();
        }

        running.Clear();
    }
}
