namespace FuseArena.Desktop.Tests;

/// <summary>Equality within a distance, for comparing float vectors in assertions.</summary>
internal sealed class NearComparer<T>(Func<T, T, float> distance, float tolerance) : IEqualityComparer<T>
{
    public bool Equals(T? x, T? y) => x is not null && y is not null && distance(x, y) <= tolerance;

    public int GetHashCode(T obj) => 0;
}
