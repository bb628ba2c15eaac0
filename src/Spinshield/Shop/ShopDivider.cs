using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Shop;

/// <summary>A titled divider between groups of shop tabs.</summary>
public sealed class ShopDivider : Component
{
    public Label? title;

    public void Init(string title)
    {
        if (this.title != null)
        {
            this.title.Text = title;
        }
    }
}
