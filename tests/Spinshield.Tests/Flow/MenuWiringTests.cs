using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.State;

namespace Spinshield.Tests.Flow;

/// <summary>A screen wired without the component the menu calls on it stops the start-up by name.</summary>
public sealed class MenuWiringTests
{
    [Fact]
    public void A_screen_without_its_component_is_named_when_the_menu_is_wired()
    {
        var scene = new Engine.Scene(1, new EngineLog(echo: false));
        var bareShop = scene.CreateObject("ShopUI");

        var error = Assert.Throws<InvalidOperationException>(() => StandInMenu.Wire(scene, new GameState(), shopUI: bareShop));

        Assert.Equal("MenuController.shopUI (ShopUI) carries no ShopUI.", error.Message);
    }
}
