using FuseArena.Desktop.Platform;
using FuseArena.Desktop.Rendering;
using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop.Tests;

/// <summary>
/// The one raylib window of the test run (raylib holds a single global window), opened only
/// when there is a display; tests that need it skip otherwise.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640;
    public const int Height = 360;

    private readonly SceneRenderer? _renderer;

    public WindowFixture()
    {
        NoDisplay = DisplayProbe.FindProblem(Environment.GetEnvironmentVariable);
        if (NoDisplay is not null)
        {
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "FuseArena tests");
        if (Raylib.IsWindowReady())
        {
            _renderer = new SceneRenderer();
        }
    }

    /// <summary>Why there is no display to test on, or null.</summary>
    public string? NoDisplay { get; }

    internal SceneRenderer Renderer => _renderer ?? throw new InvalidOperationException("a display is there but the window did not open");

    /// <summary>Draws one frame of the scene and reads it back; `during` runs after drawing, before the frame is shown.</summary>
    internal Color[,] Draw(Scene scene, Action? during = null) => DrawRaw(() =>
    {
        Renderer.Draw(scene);
        during?.Invoke();
    });

    /// <summary>Draws one frame by hand, without the renderer, and reads it back.</summary>
    internal static Color[,] DrawRaw(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            return Pixels(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    internal static Color[,] Pixels(Image image)
    {
        var pixels = new Color[image.Width, image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                pixels[x, y] = Raylib.GetImageColor(image, x, y);
            }
        }
        return pixels;
    }

    public void Dispose()
    {
        if (_renderer is not null)
        {
            _renderer.Dispose();
            Raylib.CloseWindow();
        }
    }
}
