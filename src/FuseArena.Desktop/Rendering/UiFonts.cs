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

    /// <summary>Both faces rasterised on workers, waiting for the window to take them; null when none was started.</summary>
    private static (Task<FaceImage> Regular, Task<FaceImage> Bold)? s_prepared;

    private static string FontDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    private static string RegularPath => Path.Combine(FontDirectory, "DejaVuSans.ttf");

    private static string BoldPath => Path.Combine(FontDirectory, "DejaVuSans-Bold.ttf");

    /// <summary>Why the shipped faces cannot be used, missing or damaged, or null when both are whole.</summary>
    public static string? FindProblem() => FontFileCheck.FindProblem(RegularPath) ?? FontFileCheck.FindProblem(BoldPath);

    /// <summary>
    /// Starts rasterising both faces on worker threads, so the window does not wait for it after
    /// it opens: rasterising is plain CPU work, only the upload needs the window's GL context.
    /// </summary>
    public static void Prepare()
    {
        if (s_prepared is null && File.Exists(RegularPath) && File.Exists(BoldPath))
        {
            s_prepared = (Task.Run(() => FaceImage.Rasterize(RegularPath)), Task.Run(() => FaceImage.Rasterize(BoldPath)));
        }
    }

    /// <summary>Loads both faces from the output folder; raylib's built-in font stands in if they are missing.</summary>
    public static UiFonts Load(PlatformLog log)
    {
        (Task<FaceImage> Regular, Task<FaceImage> Bold)? prepared = s_prepared;
        s_prepared = null;
        if (!File.Exists(RegularPath) || !File.Exists(BoldPath))
        {
            log.Once("ui:font-missing", LogLevel.Warning, $"UI font not found in {FontDirectory}; using the built-in font");
            Font fallback = Raylib.GetFontDefault();
            return new UiFonts(fallback, fallback, owned: false);
        }
        FaceImage regular = prepared?.Regular.GetAwaiter().GetResult() ?? FaceImage.Rasterize(RegularPath);
        FaceImage bold = prepared?.Bold.GetAwaiter().GetResult() ?? FaceImage.Rasterize(BoldPath);
        return new UiFonts(regular.Upload(), bold.Upload(), owned: true);
    }

    public void Unload()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Regular);
            Raylib.UnloadFont(Bold);
        }
    }

    /// <summary>One face's glyphs and atlas with its mipmaps, made on the CPU and not yet on the GPU.</summary>
    private sealed unsafe class FaceImage
    {
        // Latin-1 covers the game's text and the accented letters of player names.
        private const int FirstCodepoint = 32;
        private const int GlyphCount = 224;

        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Image _atlas;

        public static FaceImage Rasterize(string path)
        {
            // Built by hand rather than with LoadFontEx: the mipmaps are made on the CPU, because the
            // GPU's first mipmap generation on a software renderer costs ~100 ms of start-up.
            byte[] data = File.ReadAllBytes(path);
            int[] codepoints = new int[GlyphCount];
            for (int i = 0; i < codepoints.Length; i++)
            {
                codepoints[i] = FirstCodepoint + i;
            }
            var face = new FaceImage();
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
            {
                face._glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
            }
            if (face._glyphs is not null)
            {
                Rectangle* recs = null;
                face._atlas = Raylib.GenImageFontAtlas(face._glyphs, &recs, GlyphCount, BaseSize, GlyphPadding, 0);
                face._recs = recs;
                Image atlas = face._atlas;
                Raylib.ImageMipmaps(&atlas);
                face._atlas = atlas;
            }
            return face;
        }

        /// <summary>The face as a font, its atlas handed to the GPU; on the window's thread only.</summary>
        public Font Upload()
        {
            if (_glyphs is null)
            {
                return Raylib.GetFontDefault();
            }
            Texture2D texture = Raylib.LoadTextureFromImage(_atlas);
            Raylib.UnloadImage(_atlas);
            // Trilinear filtering over the mipmaps keeps small text smooth instead of shimmering.
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return new Font
            {
                BaseSize = BaseSize,
                GlyphCount = GlyphCount,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = _recs,
                Glyphs = _glyphs,
            };
        }
    }
}
