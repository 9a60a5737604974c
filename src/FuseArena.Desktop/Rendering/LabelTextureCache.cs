using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop;

/// <summary>
/// Labels with an outline or a shadow drawn once into a texture of their own and then put on the
/// frame as one quad: an outline is the text drawn eight more times around itself, a shadow once
/// more, each glyph a filtered quad, which on the software renderer costs as much as a good
/// share of the 3D scene when the text is large (the wave banner). The passes are blended into
/// transparency and the colour divided back out of the coverage, so one ordinary alpha blend
/// onto the frame gives what the passes give (to a unit of rounding). A label is kept once it
/// has looked the same two frames running, so text that changes every frame (a fade, a counter)
/// is drawn directly instead.
/// </summary>
internal sealed unsafe class LabelTextureCache
{
    private const int MaxEntries = 32;

    /// <summary>New textures made in one frame at most, so a screen full of fresh labels spreads its cost.</summary>
    private const int MaxNewPerFrame = 2;

    /// <summary>Frames a texture is kept without being drawn.</summary>
    private const int IdleFrames = 180;

    /// <summary>Largest side of a kept texture, in pixels; bigger text is drawn directly.</summary>
    private const int MaxSide = 2048;

    private readonly List<Entry> _entries = new(MaxEntries);
    private Key[] _missed = new Key[MaxEntries];
    private Key[] _missedBefore = new Key[MaxEntries];
    private int _missedCount;
    private int _missedBeforeCount;
    private int _madeThisFrame;
    private int _frame;
    private RenderTexture2D? _making;
    private Key _makingKey;
    private int _makingPad;

    /// <summary>Textures held now.</summary>
    public int Count => _entries.Count;

    /// <summary>Starts a frame: labels missed in the last one may be made now, and textures long unused are freed.</summary>
    public void BeginFrame()
    {
        _frame++;
        (_missed, _missedBefore) = (_missedBefore, _missed);
        _missedBeforeCount = _missedCount;
        _missedCount = 0;
        _madeThisFrame = 0;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_frame - _entries[i].LastUsed > IdleFrames)
            {
                Raylib.UnloadTexture(_entries[i].Texture);
                _entries.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// True when a label that looked the same last frame is to be kept now: the caller then draws
    /// its passes with the text's top-left corner at <paramref name="origin"/> and calls
    /// <see cref="EndMake"/>. Call outside any drawing target (this draws into its own).
    /// </summary>
    public bool TryBeginMake(in Key key, Vec2 extent, float margin, out Vec2 origin)
    {
        origin = default;
        if (Find(key) is not null)
        {
            return false;
        }
        if (!WasMissedBefore(key) || _madeThisFrame >= MaxNewPerFrame || _entries.Count >= MaxEntries)
        {
            if (_missedCount < _missed.Length)
            {
                _missed[_missedCount++] = key;
            }
            return false;
        }
        int pad = (int)MathF.Ceiling(margin);
        int width = (int)MathF.Ceiling(extent.X) + 2 * pad;
        int height = (int)MathF.Ceiling(extent.Y) + 2 * pad;
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
        {
            return false;
        }
        RenderTexture2D target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0)
        {
            return false;
        }
        _making = target;
        _makingKey = key;
        _makingPad = pad;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as usual while alpha adds up coverage: what lands is premultiplied "over" transparency.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        origin = new Vec2(pad, pad);
        return true;
    }

    /// <summary>Finishes the texture <see cref="TryBeginMake"/> started and keeps it.</summary>
    public void EndMake()
    {
        if (_making is not { } target)
        {
            return;
        }
        _making = null;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Read back once and stored as plain colour with alpha, so it is drawn with the UI's usual blend, in its batch.
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Raylib.UnloadImage(image);
            return;
        }
        Unpremultiply(new Span<byte>(image.Data, image.Width * image.Height * 4));
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0)
        {
            return;
        }
        _entries.Add(new Entry(_makingKey, texture, _makingPad) { LastUsed = _frame });
        _madeThisFrame++;
    }

    /// <summary>Divides each pixel's colour by its coverage, rounding to the nearest step.</summary>
    internal static void Unpremultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 0 || a == 255)
            {
                continue;
            }
            for (int c = 0; c < 3; c++)
            {
                rgba[i + c] = (byte)Math.Min(255, (rgba[i + c] * 255 + a / 2) / a);
            }
        }
    }

    /// <summary>Draws a kept label with its text's top-left corner at <paramref name="at"/> (whole pixels); false when it is not kept.</summary>
    public bool TryDraw(in Key key, Vec2 at)
    {
        Entry? e = Find(key);
        if (e is null)
        {
            return false;
        }
        e.LastUsed = _frame;
        Texture2D tex = e.Texture;
        // Read back from a render texture, the rows are bottom up: a negative height reads them the right way round.
        var source = new Rectangle(0, 0, tex.Width, -tex.Height);
        UiCalls.TextureRec(tex, source, new Vec2(at.X - e.Pad, at.Y - e.Pad), Color.White);
        return true;
    }

    /// <summary>Frees every texture; call while the window still exists.</summary>
    public void Clear()
    {
        foreach (Entry e in _entries)
        {
            Raylib.UnloadTexture(e.Texture);
        }
        _entries.Clear();
        _missedCount = 0;
        _missedBeforeCount = 0;
    }

    private Entry? Find(in Key key)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Key.Equals(key))
            {
                return _entries[i];
            }
        }
        return null;
    }

    private bool WasMissedBefore(in Key key)
    {
        for (int i = 0; i < _missedBeforeCount; i++)
        {
            if (_missedBefore[i].Equals(key))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Everything that decides how a label looks, colours packed as RGBA.</summary>
    public readonly record struct Key(string Text, bool Bold, float Size, float Spacing, TextEffect Look, float Distance, uint Color, uint Effect)
    {
        public static uint Pack(Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
    }

    private sealed class Entry(Key key, Texture2D texture, int pad)
    {
        public Key Key { get; } = key;

        public Texture2D Texture { get; } = texture;

        public int Pad { get; } = pad;

        public int LastUsed { get; set; }
    }
}
