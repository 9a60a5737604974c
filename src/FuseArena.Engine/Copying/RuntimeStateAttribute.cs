namespace FuseArena.Engine;

/// <summary>Marks a public field as run-time state: a copy starts it from the constructor's value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute;
