/*
 * Checks what GameSetup.Register gives a runtime: layers 8 to 11 and the menu palette as default
 * theme, down to the colour of a built panel.
 */
using Vantage.Content;
using Vantage.Content.Kit;
using Vantage.Engine;
using Vantage.Engine.Testing;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Content;

public sealed class GameSetupTests
{
    [Fact]
    public void Setup_names_the_game_layers_and_makes_the_menu_palette_this_runtime_s_theme()
    {
        // Disposed before the second host starts, so the default theme seen here belongs to a
        // runtime without the setup.
        using (var bare = new TestHost())
            Assert.NotSame(MenuPalette.Theme, UiTheme.Default); // a runtime the game did not set up

        using var host = new TestHost(GameSetup.Register);
        Assert.Equal([8, 9, 10, 11], new[] { LayerNames.PossibleTarget, LayerNames.Shootable, LayerNames.Ground, LayerNames.Weapon }.Select(Layers.NameToLayer));
        Assert.Same(MenuPalette.Theme, UiTheme.Default);
        var canvas = MenuKit.ScreenCanvas();
        Assert.Equal(MenuPalette.Theme.Panel, UiBuilder.Panel(canvas.Owner, "Panel").Color);
    }
}
