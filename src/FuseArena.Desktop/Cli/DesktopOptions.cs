using FuseArena.Desktop.Rendering;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public string? Scene { get; init; }

    public int Seed { get; init; }

    public string? DataDir { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool FixedDt { get; init; }

    /// <summary>A WAV file the run's whole mix is written to.</summary>
    public string? AudioOut { get; init; }

    public string? Script { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Every line of the game's log on the console too, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Anti-aliasing asked for; null lets the renderer's kind decide.</summary>
    public AntiAliasing? AntiAliasing { get; init; }

    /// <summary>Threads of the physics step asked for; null leaves it to the settings.</summary>
    public PhysicsThreading? PhysicsThreads { get; init; }

    public bool Help { get; init; }

    /// <summary>Print the build's version line and exit.</summary>
    public bool Version { get; init; }

    /// <summary>Throw on purpose inside a frame, so the crash report can be tried.</summary>
    public bool CrashTest { get; init; }

    /// <summary>No window, no GL: the game runs as fast as it can on a fixed frame time.</summary>
    public bool Headless { get; init; }

    /// <summary>The game's own bot holds the pad.</summary>
    public bool Autoplay { get; init; }

    /// <summary>A replay file to watch (or, headless, to play through) instead of playing.</summary>
    public string? Replay { get; init; }

    /// <summary>Where the run report goes at exit, or null for none.</summary>
    public string? Report { get; init; }

    /// <summary>A party's seats, in order; null leaves them to the party's own choice.</summary>
    public IReadOnlyList<PartySeat>? Seats { get; init; }

    /// <summary>A party's mode; null is versus.</summary>
    public PartyMode? Mode { get; init; }

    /// <summary>A party's arena as a level index (from 0); null draws each round's from the seed.</summary>
    public int? Arena { get; init; }

    /// <summary>The party these options set up, or null outside the party.</summary>
    public PartySetup? Party => Scene == "party"
        ? new PartySetup(Seats ?? PartySceneBuilder.DefaultSetup.Seats, Mode ?? PartyMode.Versus, Arena ?? -1)
        : null;

    /// <summary>A script replays the same way every run only if every frame is the same length.</summary>
    public bool UsesFixedDt => FixedDt || Script is not null || Headless;
}
