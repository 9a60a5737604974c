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
    PadConnect,
    PadDisconnect,
}
