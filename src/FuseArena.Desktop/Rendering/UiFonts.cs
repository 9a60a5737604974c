using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop;

/// <summary>
/// The shipped TTF faces, rasterised once at a large size and scaled down when drawn: one atlas
/// per face keeps text crisp from small captions to the wave banner.
/// </summary>
internal sealed class UiFonts
{
    /// <summary>Glyph height in the atlas; text is drawn at this size or smaller.</summary>
    public const int BaseSize = 64;

    private UiFonts(Font regular, Font bold, bool owned)
    {
        Regular = regular;
        Bold = bold;
        _owned = owned;
    }

    private readonly bool _owned;

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>Loads both faces from the output folder; raylib's built-in font stands in if they are missing.</summary>
    public static UiFonts Load(PlatformLog log)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        string regularPath = Path.Combine(dir, "DejaVuSans.ttf");
        string boldPath = Path.Combine(dir, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regularPath) || !File.Exists(boldPath))
        {
            log.Once("ui:font-missing", LogLevel.Warning, $"UI font not found in {dir}; using the built-in font");
            Font fallback = Raylib.GetFontDefault();
            return new UiFonts(fallback, fallback, owned: false);
        }
        // Latin-1 covers the game's text and the accented letters of player names.
        int[] codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = 32 + i;
        }
        return new UiFonts(LoadFace(regularPath, codepoints), LoadFace(boldPath, codepoints), owned: true);
    }

    public void Unload()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Regular);
            Raylib.UnloadFont(Bold);
        }
    }

    private static Font LoadFace(string path, int[] codepoints)
    {
        Font font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        Texture2D atlas = font.Texture;
        // Mipmaps with trilinear filtering keep small text smooth instead of shimmering.
        Raylib.GenTextureMipmaps(ref atlas);
        font.Texture = atlas;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}
