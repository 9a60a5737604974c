namespace FuseArena.Desktop.Scripting;

/// <summary>A script that cannot run; the message is the one line shown to the user.</summary>
internal sealed class ScriptException : Exception
{
    public ScriptException(string message)
        : base(message)
    {
    }

    public ScriptException()
    {
    }

    public ScriptException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
