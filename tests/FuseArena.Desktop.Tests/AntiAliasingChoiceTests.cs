/*
 * Pins down two rules by table: which sample count a renderer name and an optional setting lead
 * to, and which texts count as a setting. The tests share no state and need no window, since the
 * renderer name is passed in as text.
 */
using FuseArena.Desktop.Rendering;

namespace FuseArena.Desktop.Tests;

public class AntiAliasingChoiceTests
{
    /// <summary>
    /// A given setting wins whatever the renderer, as the last three rows show; with null, a
    /// missing, empty or software renderer name gives Off and the other names give X4.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, AntiAliasing.Off)]
    [InlineData("softpipe", null, AntiAliasing.Off)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", null, AntiAliasing.X4)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", null, AntiAliasing.X4)]
    [InlineData("", null, AntiAliasing.Off)]
    [InlineData(null, null, AntiAliasing.Off)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", AntiAliasing.X4, AntiAliasing.X4)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.Off, AntiAliasing.Off)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.X2, AntiAliasing.X2)]
    public void Software_renderers_draw_without_samples_unless_a_setting_says_otherwise(string? renderer, AntiAliasing? setting, AntiAliasing expected) =>
        Assert.Equal(expected, AntiAliasingChoice.For(renderer, setting));

    /// <summary>
    /// Case, outer blanks and the × sign are tolerated; an unsupported count or empty text gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("off", AntiAliasing.Off)]
    [InlineData(" 2X ", AntiAliasing.X2)]
    [InlineData("4×", AntiAliasing.X4)]
    [InlineData("8x", null)]
    [InlineData("", null)]
    public void A_setting_reads_as_written_and_nothing_else(string text, AntiAliasing? expected) =>
        Assert.Equal(expected, AntiAliasingChoice.Parse(text));
}
