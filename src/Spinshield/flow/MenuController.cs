using Spinshield.Engine;

namespace Spinshield.Flow;

// Stand-in until the menu controller lands; replaced whole by it.
public sealed partial class MenuController : Component
{
    public void EndClassic(int score, int bonus)
    {
        _ = score;
        _ = bonus;
    }

    public void AdWatched()
    {
    }
}
