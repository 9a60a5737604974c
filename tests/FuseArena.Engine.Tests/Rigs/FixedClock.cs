namespace FuseArena.Engine.Tests;

/// <summary>A clock that always says the same UTC time.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
