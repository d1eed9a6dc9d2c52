/*
 * Checks the static layer table, from unknown names through registration to refused clashes. The
 * table outlives the test, so the unknown-name checks must precede registration.
 */
namespace Vantage.Engine.Tests.Core;

public class LayersTests
{
    [Fact]
    public void A_game_names_its_layers_once_and_a_clash_is_refused()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(-1, Layers.NameToLayer("Kite"));
        Assert.Equal(0, Layers.Mask("Kite"));

        Layers.Register(30, "Kite");
        Layers.Register(30, "Kite"); // again, as every test host does: nothing changes
        Assert.Equal(30, Layers.NameToLayer("Kite"));
        Assert.Equal("Kite", Layers.LayerToName(30));
        // An unknown name adds no bit, so two bits remain.
        Assert.Equal(1 << 30 | 1 << Layers.UI, Layers.Mask("Kite", "UI", "nothing"));

        Assert.Throws<InvalidOperationException>(() => Layers.Register(30, "Balloon")); // layer taken
        Assert.Throws<InvalidOperationException>(() => Layers.Register(31, "Kite"));    // name taken
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Register(32, "Balloon"));
        // The refused registration left layer 31 without a name.
        Assert.Equal("", Layers.LayerToName(31));
    }
}
