namespace FuseArena.Desktop.Scripting;

/// <summary>
/// One parsed script line. Count is the hold length or the drag's frames; From/To are the
/// pointer positions of a click (From only) or a drag; a pad line keeps its pad in Count and the
/// name a connected pad reports in File.
/// </summary>
internal readonly record struct ScriptCommand(
    int Line,
    int Frame,
    ScriptCommandKind Kind,
    ScriptButton Button = default,
    int Count = 0,
    Vec2 From = default,
    Vec2 To = default,
    string? File = null);
