namespace FuseArena.Bench;

/// <summary>A bench that cannot run on this machine (no display, say): told in one line, not with a stack trace.</summary>
internal sealed class BenchCannotRunException(string message) : Exception(message);
