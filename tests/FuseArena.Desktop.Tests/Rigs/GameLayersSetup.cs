using System.Runtime.CompilerServices;
using FuseArena.Game;

namespace FuseArena.Desktop.Tests;

/// <summary>Names the game's layers before any test runs, as the game does at start-up, whichever test builds content first.</summary>
internal static class GameLayersSetup
{
#pragma warning disable CA2255 // A test assembly is the application here: its tests are what runs.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Define() => GameLayers.Define();
}
