using Raylib_cs;

namespace FuseArena.Desktop.Rendering;

/// <summary>The few small textures effects are drawn with, made in code once the window is open.</summary>
internal sealed class EffectTextures : IDisposable
{
    private const int Size = 64;
    private bool _disposed;

    public EffectTextures()
    {
        // Soft for smoke and glows, hard-edged for debris, an outline for range markers.
        SoftDisc = Make((d) => Smooth(1f - d) * Smooth(1f - d));
        HardDisc = Make((d) => Math.Clamp((1f - d) * 12f, 0f, 1f));
        Ring = Make((d) => Math.Clamp((1f - d) * 14f, 0f, 1f) * (0.12f + 0.88f * Math.Clamp((d - 0.82f) * 14f, 0f, 1f)));
        Solid = Make((_) => 1f);
    }

    public Texture2D SoftDisc { get; }

    public Texture2D HardDisc { get; }

    public Texture2D Ring { get; }

    public Texture2D Solid { get; }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Raylib.UnloadTexture(SoftDisc);
        Raylib.UnloadTexture(HardDisc);
        Raylib.UnloadTexture(Ring);
        Raylib.UnloadTexture(Solid);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>A white texture whose alpha is a function of the distance from its centre (1 at the rim).</summary>
    private static Texture2D Make(Func<float, float> alphaAt)
    {
        Image image = Raylib.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f;
                float dy = (y + 0.5f) / Size * 2f - 1f;
                float a = Math.Clamp(alphaAt(MathF.Sqrt(dx * dx + dy * dy)), 0f, 1f);
                Raylib.ImageDrawPixel(ref image, x, y, new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f)));
            }
        }
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
