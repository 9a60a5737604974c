namespace FuseArena.Desktop.Rendering;

/// <summary>
/// Picks the anti-aliasing for the graphics driver: a software renderer pays for every extra
/// sample on the CPU (its multisample resolve was the biggest cost of a frame), a graphics card
/// barely notices, so the default is off on the first and 4× on the second; a setting overrides both.
/// </summary>
internal static class AntiAliasingChoice
{
    /// <summary>Names (parts of GL_RENDERER) of renderers that rasterise on the CPU.</summary>
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic"];

    /// <summary>True when the GL_RENDERER string names a renderer that draws on the CPU; an unknown (empty) name counts as one.</summary>
    public static bool IsSoftware(string? glRenderer)
    {
        if (string.IsNullOrWhiteSpace(glRenderer))
        {
            return true;
        }
        foreach (string name in SoftwareRenderers)
        {
            if (glRenderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The anti-aliasing to draw with: the setting when there is one, else by renderer.</summary>
    public static AntiAliasing For(string? glRenderer, AntiAliasing? setting) =>
        setting ?? (IsSoftware(glRenderer) ? AntiAliasing.Off : AntiAliasing.X4);

    /// <summary>Reads a setting's text: "off", "2x" or "4x" (also "0", "2", "4", "×" for "x"); null when it is none of these.</summary>
    public static AntiAliasing? Parse(string? text)
    {
        string t = (text ?? "").Trim().ToLowerInvariant().Replace('×', 'x');
        return t switch
        {
            "off" or "0" or "none" => AntiAliasing.Off,
            "2x" or "2" or "x2" => AntiAliasing.X2,
            "4x" or "4" or "x4" => AntiAliasing.X4,
            _ => null,
        };
    }

    /// <summary>The setting's text as a user writes it.</summary>
    public static string Name(AntiAliasing aa) => aa switch
    {
        AntiAliasing.X2 => "2x",
        AntiAliasing.X4 => "4x",
        _ => "off",
    };
}
