namespace FuseArena.Game;

/// <summary>An axis-aligned box of an arena: a floor slab or a wall, with an optional colour.</summary>
public sealed record BoxData(Vec3 Center, Vec3 Size, Engine.Rgba? Color = null);
