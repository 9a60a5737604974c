namespace FuseArena.Game;

/// <summary>The floor pickups a level may name in "bombs": one per bomb kind, the surprise box and the extra-life box.</summary>
public static class PickupKinds
{
    public const string Surprise = "Surprise";

    /// <summary>The heart box that gives an extra life.</summary>
    public const string ExtraLife = "ExtraLife";

    public static IReadOnlyList<string> Names { get; } = ["Simple", "Clay", "Mines", "Cold", "Bounces", Surprise, ExtraLife];

    public static bool IsKnown(string name) => Names.Contains(name, StringComparer.Ordinal);
}
