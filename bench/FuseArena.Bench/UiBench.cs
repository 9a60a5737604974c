/*
 * Measures UI time and allocations per frame by building one canvas in a headless host and feeding
 * it synthetic input. Measure drives the scene once to warm it up, then again between two readings
 * of the clock and allocation counter. Drive sets the pointer and Tab key before each step, so
 * that step sees them.
 */
using System.Diagnostics;
using FuseArena.Engine;

namespace FuseArena.Bench;

/// <summary>Cost of the UI system per frame: layout, hit tests, focus and a stick being dragged.</summary>
internal static class UiBench
{
    public static void Run(TextWriter output) => BenchRuns.Report(output, Measure);

    private static Figures Measure()
    {
        var h = HeadlessHost.For(Build);
        h.Host.RethrowErrors = false;
        // Drive gives pointer positions as fixed pixel coordinates, so they only make sense for
        // this screen size.
        h.Host.Input.SetScreenSize(1920, 1080);
        // Long enough for the JIT to settle on its optimised code.
        Drive(h, 2_000);
        const int frames = 2_000;
        // Counts this thread alone. Read before the stopwatch is created, so that small object is
        // included, but spread over 2,000 frames it vanishes in the rounding.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        Drive(h, frames);
        double us = sw.Elapsed.TotalMicroseconds / frames;
        long after = GC.GetAllocatedBytesForCurrentThread();
        var f = new Figures();
        f.Add("ui.us_per_frame_40_buttons", us);
        f.Add("ui.alloc_bytes_per_frame", (after - before) / (double)frames, "F0");
        return f;
    }

    private static void Build(Scene scene)
    {
        Canvas canvas = UiBuilder.CreateCanvas(scene);
        UiBuilder.AddJoystick(canvas.Owner, "Stick", Vec2.Zero, new Vec2(0.5f, 1f));
        UiImage window = UiBuilder.AddWindow(canvas.Owner, "Window", new Vec2(600, 500), new Rgba(0, 0, 0, 0.5f));
        window.Owner.GetComponent<UiRect>()!.AnchoredPosition = new Vec2(300, 0);
        int clicks = 0;
        for (int i = 0; i < 40; i++)
        {
            // Five columns by eight rows: button 39 starts at (480, 426) and ends at (585, 476),
            // still inside the 600 by 500 window.
            UiBuilder.AddButton(window.Owner, "B" + i, "Button " + i, UiAnchor.BottomLeft, new Vec2(20 + (i % 5) * 115, 20 + (i / 5) * 58), new Vec2(105, 50), Rgba.White, () => clicks++);
        }
    }

    /// <summary>Drags the stick in a circle, hovers the buttons and moves focus now and then.</summary>
    private static void Drive(HeadlessHost h, int frames)
    {
        InputState input = h.Host.Input;
        for (int f = 0; f < frames; f++)
        {
            // A 120-frame cycle, half dragging and half hovering; 2,000 frames make 16 cycles and
            // 80 frames more.
            int phase = f % 120;
            if (phase < 60)
            {
                float a = phase * 0.1f;
                // The angle runs from 0 to 5.9 radians, just short of a full turn, and the last
                // two frames release the pointer so the drag ends before hovering starts.
                input.SetPointer(new Vec2(400 + MathF.Cos(a) * 200, 600 + MathF.Sin(a) * 200), phase < 58);
            }
            else
            {
                input.SetPointer(new Vec2(1300 + (phase - 60) * 5, 500), phase % 10 == 5);
            }
            // Down for one frame in twenty and up on the next, so each is a new press rather than
            // a held key.
            input.SetKey(Key.Tab, phase % 20 == 0);
            h.Step();
        }
    }
}
