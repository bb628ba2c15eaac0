using Spinshield.Shop;

namespace Spinshield.SceneSetup;

/// <summary>The shop screen inside the menu layer, hidden until the shop is opened. Its list is the shop's own.</summary>
public static class ShopScreenBuilder
{
    public static void Build(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var ui = parts.ui;
        var menu = parts.content.Menu;
        var controller = parts.menuController!;
        var screen = ui.Screen("ShopUI", parts.menuView);
        ui.Heading(screen, menu.Text("screens", "shopTitle"));
        screen.AddComponent<ShopUI>();
        ui.BackButton(screen, menu.Text("screens", "back"), controller.ExitShop);
        screen.Hide();
        parts.shopUI = screen;
    }
}
