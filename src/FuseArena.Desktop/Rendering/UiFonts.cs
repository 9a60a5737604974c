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

    /// <summary>Pixels between glyphs in the atlas, as raylib's own loader leaves them.</summary>
    private const int GlyphPadding = 4;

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

    private static unsafe Font LoadFace(string path, int[] codepoints)
    {
        // Built by hand rather than with LoadFontEx: the mipmaps are made on the CPU, because the
        // GPU's first mipmap generation on a software renderer costs ~100 ms of start-up.
        byte[] data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            return Raylib.GetFontDefault();
        }
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        Raylib.ImageMipmaps(&atlas);
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        // Trilinear filtering over the mipmaps keeps small text smooth instead of shimmering.
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }
}
