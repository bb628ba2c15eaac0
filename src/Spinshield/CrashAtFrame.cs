using Spinshield.Engine;

namespace Spinshield;

/// <summary>
/// A fault for testing what a crash leaves behind (--crash-at-frame, not in the help): throws from
/// inside the frame's step, where an unexpected error in the game would come from.
/// </summary>
internal sealed class CrashAtFrame : Component
{
    public int frame;
    private int frames;

    protected override void Update()
    {
        if (++frames >= frame)
        {
            throw new InvalidOperationException($"A crash asked for by --crash-at-frame {frame}.");
        }
    }
}
