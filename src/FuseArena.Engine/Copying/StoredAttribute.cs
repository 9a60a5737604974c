namespace FuseArena.Engine;

/// <summary>Marks a non-public field as authored data that a copy carries over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute;
