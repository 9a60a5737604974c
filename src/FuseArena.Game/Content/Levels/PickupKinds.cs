namespace FuseArena.Game;

/// <summary>The floor pickups a level may name in "bombs": one per special bomb kind, and the surprise box.</summary>
public static class PickupKinds
{
    public const string Surprise = "Surprise";

    public static IReadOnlyList<string> Names { get; } = ["Simple", "Clay", "Mines", "Cold", "Bounces", "Surprise"];

    public static bool IsKnown(string name) => Names.Contains(name, StringComparer.Ordinal);
}
