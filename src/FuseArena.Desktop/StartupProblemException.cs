namespace FuseArena.Desktop;

/// <summary>A start that cannot go on for a reason the player can act on (no OpenGL 3.3): one line, not a crash report.</summary>
internal sealed class StartupProblemException(string message) : Exception(message);
