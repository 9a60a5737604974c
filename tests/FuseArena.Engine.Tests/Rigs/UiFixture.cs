using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

/// <summary>A headless scene with one overlay canvas, and pointer and key helpers in window pixels.</summary>
internal sealed class UiFixture
{
    public UiFixture(Action<SceneObject> build, float screenWidth = 1280, float screenHeight = 720)
    {
        Host = HeadlessHost.For(s =>
        {
            Canvas = UiBuilder.CreateCanvas(s);
            build(Canvas.Owner);
        });
        Host.Host.Input.SetScreenSize(screenWidth, screenHeight);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; private set; } = null!;

    public UiSystem Ui => Host.Scene.GetSystem<UiSystem>();

    public InputState Input => Host.Host.Input;

    /// <summary>Moves the pointer to a point in canvas units, held or not, and runs one frame.</summary>
    public void Pointer(float x, float y, bool down)
    {
        Input.SetPointer(Canvas.Mapping.CanvasToScreen(new Vec2(x, y)), down);
        Host.Step();
    }

    public void Click(float x, float y)
    {
        Pointer(x, y, true);
        Pointer(x, y, false);
    }

    /// <summary>Holds a key for one frame and lets it go on the next.</summary>
    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Host.Step();
        Input.SetKey(key, false);
        Host.Step();
    }

    public static Button Button(SceneObject canvas, string name, float x, float y, List<string> clicks) =>
        UiBuilder.AddButton(canvas, name, name, UiAnchor.BottomLeft, new Vec2(x, y), new Vec2(200, 80), Rgba.White, () => clicks.Add(name));
}
