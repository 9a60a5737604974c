namespace FuseArena.Desktop.Scripting;

/// <summary>What one line of an input script does.</summary>
internal enum ScriptCommandKind
{
    Press,
    Hold,
    Click,
    Drag,
    Screenshot,
    Quit,

    /// <summary>The pad (Count is its number) is plugged in, or pulled out, from this frame on.</summary>
    PadConnect,
    PadDisconnect,
}
