namespace FuseArena.Engine;

/// <summary>
/// Marks a reference field that the content building a template must fill in. The engine checks
/// every such field when the component wakes and reports the component and the field left empty.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WiredAttribute : Attribute;
