/*
 * Checks the table that ties layer names to numbers and masks: unknown names and conflicting
 * definitions throw, with the culprit in the message, while repeating a definition changes
 * nothing.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class LayersTests
{
    [Fact]
    public void A_layer_name_nobody_defined_is_an_error_that_names_it()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => Layers.NameToLayer("Lava"));
        Assert.Contains("'Lava'", e.Message);
        // One unknown name fails the whole mask, even beside a known one.
        e = Assert.Throws<KeyNotFoundException>(() => Layers.Mask("Default", "Lava"));
        Assert.Contains("'Lava'", e.Message);
        Assert.Equal(Layers.IgnoreRaycast, Layers.NameToLayer("Ignore Raycast"));
    }

    [Fact]
    public void Defining_a_layer_again_the_same_way_is_harmless_and_any_clash_is_an_error()
    {
        // The last layers, which no content uses: the names are global to the process.
        Layers.Define(31, "Probe31");
        Layers.Define(31, "Probe31");
        Assert.Equal(31, Layers.NameToLayer("Probe31"));
        // The shift binds before the or, giving bit 31 for Probe31 and bit 0 for Default.
        Assert.Equal(1 << 31 | 1, Layers.Mask("Probe31", "Default"));

        Assert.Contains("'Probe31'", Assert.Throws<InvalidOperationException>(() => Layers.Define(31, "Other31")).Message);
        Assert.Contains("layer 31", Assert.Throws<InvalidOperationException>(() => Layers.Define(30, "Probe31")).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(Layers.Count, "TooFar"));
        // The refused definition must leave layer 30 without a name.
        Assert.Equal("", Layers.LayerToName(30));
    }
}
