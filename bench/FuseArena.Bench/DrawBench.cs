using System.Diagnostics;
using FuseArena.Desktop;
using FuseArena.Desktop.Platform;
using FuseArena.Desktop.Rendering;
using FuseArena.Engine;
using FuseArena.Game;
using Raylib_cs;

namespace FuseArena.Bench;

/// <summary>
/// Level 4 of the game kept busy (its enemies and thirty bombs), stepped and drawn in a real
/// 1280x720 window the way the game draws it, against a bare raylib loop that draws the same
/// meshes with the same programs in the same run (with the same blob-shadow batch and effect
/// quads, which are raylib batches already) and the UI's raylib calls as our frame made them:
/// our whole frame over the bare one is what our layer (simulation, the scene walk, the UI's
/// layout) costs on top of drawing the same picture. Then the same at
/// 1920x1080 (figures ending in _1080), and the most enemies the level limits allow at once kept
/// busy at 1280x720 (ending in _crowd), which is what that limit is measured by. Needs a
/// display of 1920x1080 (xvfb-run -a -s "-screen 0 1920x1080x24").
/// </summary>
internal static class DrawBench
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>The second size the same busy run is drawn at: software rendering pays per pixel, and this one has 2.25 times as many.</summary>
    private const int WideWidth = 1920;
    private const int WideHeight = 1080;
    private const string WideSuffix = "_1080";

    /// <summary>As many enemies as the level limits allow at once, kept busy on the bench's walled floor so the crowd stays whole for the run.</summary>
    private const string CrowdSuffix = "_crowd";
    private const int CrowdRepeats = 3;
    private const int Frames = 600;
    private const int WarmFrames = 120;
    private const int Repeats = BenchRuns.Repeats;
    private const int LevelIndex = 3;
    private const int Bombs = 30;
    private const float FrameTime = 1f / 60f;

    public static void Run(TextWriter output)
    {
        string? problem = DisplayProbe.FindProblem(Environment.GetEnvironmentVariable) ?? GlProbe.FindProblem(Environment.GetEnvironmentVariable);
        if (problem is not null)
        {
            throw new BenchCannotRunException($"the draw bench needs a display ({problem}); run it under xvfb-run");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "FuseArena draw bench");
        Raylib.SetTargetFPS(0);
        var renderer = new SceneRenderer();
        GlFunctions? gl = GlFunctions.Load(out _);
        string? name = gl?.GetString(GlFunctions.Renderer);
        AntiAliasing aa = AntiAliasingChoice.For(name, null);
        MultisampleTarget? msaa = aa == AntiAliasing.Off || gl is null ? null : MultisampleTarget.Create(gl, aa, Width, Height, out _);
        output.WriteLine($"draw.renderer: {name}");
        output.WriteLine($"draw.samples: {(msaa is null ? 0 : (int)aa)}");
        ArenaBusyLevel busy = ArenaBusyLevel.Start(LevelCatalog.Levels[LevelIndex], Bombs, 0);
        try
        {
            var bench = new Runner(busy, renderer, msaa, "");
            BenchRuns.Report(output, bench.Round, Repeats, warm: () => bench.Round(WarmFrames));
            msaa?.Dispose();
            msaa = null;
            Resize(WideWidth, WideHeight);
            if (Raylib.GetRenderWidth() != WideWidth || Raylib.GetRenderHeight() != WideHeight)
            {
                output.WriteLine($"draw.note: the window could not be made {WideWidth}x{WideHeight} (got {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}); run it on a screen that large: xvfb-run -a -s \"-screen 0 {WideWidth}x{WideHeight}x24\"");
                return;
            }
            msaa = aa == AntiAliasing.Off || gl is null ? null : MultisampleTarget.Create(gl, aa, WideWidth, WideHeight, out _);
            var wide = new Runner(busy, renderer, msaa, WideSuffix);
            BenchRuns.Report(output, wide.Round, Repeats, warm: () => wide.Round(WarmFrames));

            // The crowd the level limits allow, at the first size again: what that limit is measured by.
            msaa?.Dispose();
            msaa = null;
            busy.Dispose();
            Resize(Width, Height);
            msaa = aa == AntiAliasing.Off || gl is null ? null : MultisampleTarget.Create(gl, aa, Width, Height, out _);
            busy = ArenaBusyLevel.Start(LevelLimits.MaxEnemiesAtOnce, Bombs, 0);
            var crowd = new Runner(busy, renderer, msaa, CrowdSuffix);
            BenchRuns.Report(output, crowd.Round, CrowdRepeats, warm: () => crowd.Round(WarmFrames));
        }
        finally
        {
            busy.Dispose();
            msaa?.Dispose();
            renderer.Dispose();
            UiRenderer.Unload();
            Raylib.CloseWindow();
        }
    }

    private static void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 3; i++)
        {
            // The new size reaches the framebuffer through the window's events.
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
    }

    private sealed class Runner
    {
        /// <summary>Frames of each loop in a row before the other takes over, so a change in the machine's load falls on both alike.</summary>
        private const int Block = 10;

        private readonly ArenaBusyLevel _busy;
        private readonly SceneRenderer _renderer;
        private readonly MultisampleTarget? _msaa;
        private readonly List<DrawnMesh> _meshes = new(1024);
        private readonly List<UiCall> _ui = new(256);
        private readonly Action _draw;
        private readonly string _suffix;
        private readonly int _width;
        private readonly int _height;
        private readonly FrameTimeStats _ourFrames = new();
        private Split _ours;
        private Split _bare;
        private long _simTicks;
        private long _allocated;
        private long _drawAllocated;
        private int _frame;

        /// <param name="suffix">Ends every figure's name: empty at the first size, <see cref="WideSuffix"/> at the second.</param>
        public Runner(ArenaBusyLevel busy, SceneRenderer renderer, MultisampleTarget? msaa, string suffix)
        {
            _busy = busy;
            _renderer = renderer;
            _msaa = msaa;
            _suffix = suffix;
            _width = Raylib.GetRenderWidth();
            _height = Raylib.GetRenderHeight();
            _draw = Draw;
        }

        public Figures Round() => Round(Frames);

        /// <summary>
        /// The two loops in alternating blocks of <see cref="Block"/> frames: before each block one
        /// untimed game frame records what it drew, which the bare loop then draws in its turn.
        /// </summary>
        public Figures Round(int frames)
        {
            _ours = default;
            _bare = default;
            _simTicks = 0;
            _allocated = 0;
            _drawAllocated = 0;
            _ourFrames.Clear();
            long meshes = 0;
            long outOfView = 0;
            int blocks = Math.Max(1, frames / Block);
            for (int b = 0; b < blocks; b++)
            {
                RecordFrame();
                meshes += _meshes.Count;
                outOfView += _renderer.LastOutOfViewCount;
                if (b % 2 == 0)
                {
                    Ours(Block);
                    Bare(Block);
                }
                else
                {
                    Bare(Block);
                    Ours(Block);
                }
            }
            int n = blocks * Block;
            double ms(long ticks) => Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds / n;
            double ours = ms(_ours.Total);
            double bare = ms(_bare.Total);
            var f = new Figures(_suffix);
            f.Add("draw.ms_per_frame", ours, "F2");
            f.Add("draw.fps", 1000.0 / ours, "F0");
            // The spread, frame by frame: what a player feels as stutter even when the mean is fine.
            f.Add("draw.p99_ms", _ourFrames.Percentile(99), "F2");
            f.Add("draw.low_1pct_fps", _ourFrames.Low1PercentFps, "F1");
            f.Add("draw.simulation_ms", ms(_simTicks), "F2");
            f.Add("draw.submit_ms", ms(_ours.Submit), "F2");
            f.Add("draw.end_of_frame_ms", ms(_ours.End), "F2");
            f.Add("draw.bare_ms_per_frame", bare, "F2");
            f.Add("draw.bare_submit_ms", ms(_bare.Submit), "F2");
            f.Add("draw.bare_end_of_frame_ms", ms(_bare.End), "F2");
            f.Add("draw.meshes", meshes / (double)blocks, "F0");
            f.Add("draw.meshes_out_of_view", outOfView / (double)blocks, "F0");
            f.Add("draw.over_bare", ours / bare, "F3");
            f.Add("draw.bytes_per_frame", _allocated / (double)n, "F1");
            f.Add("draw.drawing_bytes_per_frame", _drawAllocated / (double)n, "F1");
            return f;
        }

        /// <summary>One game frame, untimed, that writes down every mesh it draws.</summary>
        private void RecordFrame()
        {
            _busy.KeepBusy(_frame++);
            _meshes.Clear();
            _ui.Clear();
            _renderer.Record = _meshes;
            UiRenderer.Record = _ui;
            Split keep = _ours;
            long drawBytes = _drawAllocated;
            _busy.Headless.Host.RunFrame(FrameTime, _draw);
            _ours = keep;
            _drawAllocated = drawBytes;
            _renderer.Record = null;
            UiRenderer.Record = null;
        }

        /// <summary>The game's frame: simulation, then the scene, its blob shadows, effects and UI, as the window draws them.</summary>
        private void Ours(int frames)
        {
            GameHost host = _busy.Headless.Host;
            for (int i = 0; i < frames; i++)
            {
                _busy.KeepBusy(_frame++);
                long drawn = _ours.Submit + _ours.End;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                host.RunFrame(FrameTime, _draw);
                long total = Stopwatch.GetTimestamp() - start;
                _allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                _ours.Total += total;
                _ourFrames.Add(Stopwatch.GetElapsedTime(0, total).TotalMilliseconds);
                _simTicks += total - (_ours.Submit + _ours.End - drawn);
            }
        }

        private void Draw()
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            UiRenderer.Prepare(_busy.Headless.Scene);
            bool resolve = _msaa?.Begin(_width, _height) ?? false;
            _renderer.Draw(_busy.Headless.Scene);
            UiRenderer.Draw(_busy.Headless.Scene);
            if (resolve)
            {
                _msaa!.End();
            }
            long submitted = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long ended = Stopwatch.GetTimestamp();
            _ours.Submit += submitted - start;
            _ours.End += ended - submitted;
            _drawAllocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }

        /// <summary>
        /// The recorded meshes drawn straight through raylib with the renderer's shader, then the
        /// same blob batch and effect quads, then the recorded UI calls: the same picture with no
        /// simulation, no scene walk and no UI layout.
        /// </summary>
        private void Bare(int frames)
        {
            LitShader shader = _renderer.Shader;
            Camera3D camera = _renderer.LastCamera;
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                bool resolve = _msaa?.Begin(_width, _height) ?? false;
                Raylib.ClearBackground(Color.SkyBlue);
                Raylib.BeginMode3D(camera);
                int cull = -1;
                foreach (DrawnMesh m in _meshes)
                {
                    int face = m.KeepsWinding ? 1 : 0;
                    if (face != cull)
                    {
                        Rlgl.SetCullFace(face);
                        cull = face;
                    }
                    shader.SendSurface(m.Mode, m.Color, m.Emission);
                    Raylib.DrawMesh(m.Mesh, shader.MaterialOf(m.Mode), m.Model);
                }
                Rlgl.SetCullFace(1);
                _renderer.DrawLastBlobsAndEffects(_busy.Headless.Scene);
                Raylib.EndMode3D();
                UiCalls.Replay(_ui);
                if (resolve)
                {
                    _msaa!.End();
                }
                long submitted = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long ended = Stopwatch.GetTimestamp();
                _bare.Submit += submitted - start;
                _bare.End += ended - submitted;
                _bare.Total += ended - start;
            }
        }

        /// <summary>Ticks one loop spent: in all, in submitting its frame, and in ending it.</summary>
        private struct Split
        {
            public long Total;
            public long Submit;
            public long End;
        }
    }
}
