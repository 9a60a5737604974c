namespace FuseArena.Game;

/// <summary>The shape of an arena: floor slabs (gaps are the space between them) and walls.</summary>
public sealed record ArenaData(IReadOnlyList<BoxData> Floors, IReadOnlyList<BoxData> Walls);
