/*
 * Feeds command lines to OptionParser.Parse and checks the DesktopOptions or the error text that
 * comes back. Parse has two outcomes: an options object with a null error, or null with one
 * message. The good cases compare whole objects, so an option that sets the wrong property, or a
 * second one besides its own, fails the test. The bad cases pin the exact wording a player reads.
 */
using FuseArena.Desktop.Rendering;
using FuseArena.Desktop.Cli;

namespace FuseArena.Desktop.Tests;

public class OptionParserTests
{
    /// <summary>
    /// The order matters: the unknown-scene message lists the names in this order, as "choose game,
    /// fight, preview".
    /// </summary>
    private static readonly string[] Scenes = ["game", "fight", "preview"];

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes the two spellings, "--name value" and "--name=value". "Fight" has a capital on
        // purpose: it must match without regard to case and come back as the listed "fight".
        DesktopOptions? o = OptionParser.Parse(
            ["--scene", "Fight", "--seed=-7", "--data-dir", "/tmp/d", "--frames", "120", "--screenshot=out/s.png",
             "--script", "demo.txt", "--fullscreen", "--aa=2x"], Scenes, out string? error);

        Assert.Null(error);
        Assert.Equal(new DesktopOptions
        {
            Scene = "fight", Seed = -7, DataDir = "/tmp/d", Frames = 120, Screenshot = "out/s.png",
            Script = "demo.txt", Fullscreen = true, AntiAliasing = AntiAliasing.X2,
        }, o);
        // No --fixed-dt was given, so the fixed step must follow from the other options here; the
        // second command line checks the same for an unattended run.
        Assert.True(o!.UsesFixedDt);

        DesktopOptions? run = OptionParser.Parse(["--headless", "--autoplay", "--report=r.json", "--crash-test", "--version"], Scenes, out error);
        Assert.Null(error);
        Assert.Equal(new DesktopOptions { Headless = true, Autoplay = true, Report = "r.json", CrashTest = true, Version = true }, run);
        Assert.True(run!.UsesFixedDt);
    }

    [Theory]
    [InlineData("auto", 0)]
    [InlineData("AUTO", 0)]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    [InlineData("6", 6)]
    [InlineData("64", 64)]
    public void Physics_threads_are_auto_one_or_a_count(string value, int requested)
    {
        DesktopOptions? o = OptionParser.Parse(["--physics-threads", value], Scenes, out string? error);
        // The error is dropped because the comparison below covers it: a failed parse gives null,
        // which cannot equal the options read from the spaced spelling.
        DesktopOptions? inline = OptionParser.Parse([$"--physics-threads={value}"], Scenes, out _);

        Assert.Null(error);
        // "auto" in either case and "0" both come out as 0, while a count such as 6 is kept as it
        // is.
        Assert.Equal(requested, o!.PhysicsThreads!.Value.Requested);
        Assert.Equal(o, inline);
    }

    [Fact]
    public void No_options_mean_scene_zero_with_a_real_clock()
    {
        DesktopOptions? o = OptionParser.Parse([], Scenes, out _);
        Assert.Equal(new DesktopOptions(), o);
        Assert.False(o!.UsesFixedDt);
    }

    /// <summary>
    /// Some rows differ only in a detail. After "--seed", the token "--fixed-dt" is not swallowed
    /// as the value. "--data-dir=" counts as no value, but a separate empty or blank argument gets
    /// the longer message. The escape character in "--x" must come back as visible text, and 65 is
    /// the first thread count past the limit of 64.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--speed'", "--speed", "2")]
    [InlineData("unexpected argument 'game'", "game")]
    [InlineData("--scene: unknown scene 'menu' (choose game, fight, preview)", "--scene", "menu")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--seed needs a value", "--seed", "--fixed-dt")]
    [InlineData("--seed: 'abc' is not a whole number", "--seed", "abc")]
    [InlineData("--frames: '0' is not a whole number of at least 1", "--frames", "0")]
    [InlineData("--frames: '-5' is not a whole number of at least 1", "--frames=-5")]
    [InlineData("--frames: '1.5' is not a whole number of at least 1", "--frames", "1.5")]
    [InlineData("--screenshot: 'shot.bmp' must end in .png", "--screenshot", "shot.bmp")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--data-dir needs a folder; an empty name would quietly mean the default one", "--data-dir", "")]
    [InlineData("--data-dir needs a folder; an empty name would quietly mean the default one", "--data-dir", "  ")]
    [InlineData("unknown option '--x\\u001B[2J'", "--x\u001b[2J")]
    [InlineData("--fixed-dt takes no value", "--fixed-dt=yes")]
    [InlineData("--autoplay takes no value", "--autoplay=1")]
    [InlineData("--report needs a value", "--report")]
    [InlineData("--screenshot needs a window; it cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--aa: '8x' is not one of off, 2x, 4x", "--aa", "8x")]
    [InlineData("--physics-threads needs a value", "--physics-threads")]
    [InlineData("--physics-threads: 'many' is not auto or a whole number from 0 to 64", "--physics-threads", "many")]
    [InlineData("--physics-threads: '-1' is not auto or a whole number from 0 to 64", "--physics-threads=-1")]
    [InlineData("--physics-threads: '65' is not auto or a whole number from 0 to 64", "--physics-threads", "65")]
    public void A_bad_command_line_gives_one_reason(string message, params string[] args)
    {
        Assert.Null(OptionParser.Parse(args, Scenes, out string? error));
        Assert.Equal(message, error);
    }
}
