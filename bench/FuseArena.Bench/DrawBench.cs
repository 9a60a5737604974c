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
/// meshes with the same shader in the same run (with the same blob-shadow batch and effect
/// quads, which are raylib batches already): our whole frame over the bare one is what our
/// layer (simulation, the scene walk, the UI) costs on top of drawing. Needs a display (xvfb-run).
/// </summary>
internal static class DrawBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Frames = 600;
    private const int WarmFrames = 120;
    private const int Repeats = 3;
    private const int LevelIndex = 3;
    private const int Bombs = 30;
    private const float FrameTime = 1f / 60f;

    public static void Run(TextWriter output)
    {
        string? problem = DisplayProbe.FindProblem(Environment.GetEnvironmentVariable) ?? GlProbe.FindProblem(Environment.GetEnvironmentVariable);
        if (problem is not null)
        {
            throw new InvalidOperationException($"the draw bench needs a display ({problem}); run it under xvfb-run");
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
            var bench = new Runner(busy, renderer, msaa);
            BenchRuns.Report(output, bench.Round, Repeats, warm: () => bench.Round(WarmFrames));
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

    private sealed class Runner(ArenaBusyLevel busy, SceneRenderer renderer, MultisampleTarget? msaa)
    {
        private readonly List<DrawnMesh> _meshes = new(1024);
        private readonly Action _draw = () => { };
        private long _submitTicks;
        private long _endTicks;
        private int _frame;

        public Figures Round() => Round(Frames);

        public Figures Round(int frames)
        {
            (double ours, double sim, double submit, double end) = Ours(frames);
            double bare = Bare(frames);
            var f = new Figures();
            f.Add("draw.ms_per_frame", ours, "F2");
            f.Add("draw.fps", 1000.0 / ours, "F0");
            f.Add("draw.simulation_ms", sim, "F2");
            f.Add("draw.submit_ms", submit, "F2");
            f.Add("draw.end_of_frame_ms", end, "F2");
            f.Add("draw.bare_ms_per_frame", bare, "F2");
            f.Add("draw.meshes", _meshes.Count, "F0");
            f.Add("draw.over_bare", ours / bare, "F3");
            return f;
        }

        /// <summary>The game's frame: simulation, then the scene, its blob shadows, effects and UI, as the window draws them.</summary>
        private (double Total, double Sim, double Submit, double End) Ours(int frames)
        {
            GameHost host = busy.Headless.Host;
            long total = 0;
            _submitTicks = 0;
            _endTicks = 0;
            for (int i = 0; i < frames; i++)
            {
                busy.KeepBusy(_frame++);
                renderer.Record = i == frames - 1 ? _meshes : null;
                if (renderer.Record is not null)
                {
                    _meshes.Clear();
                }
                long start = Stopwatch.GetTimestamp();
                host.RunFrame(FrameTime, Draw);
                total += Stopwatch.GetTimestamp() - start;
            }
            renderer.Record = null;
            double ms(long ticks) => Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds / frames;
            return (ms(total), ms(total - _submitTicks - _endTicks), ms(_submitTicks), ms(_endTicks));
        }

        private void Draw()
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            bool resolve = msaa?.Begin(Width, Height) ?? false;
            renderer.Draw(busy.Headless.Scene);
            UiRenderer.Draw(busy.Headless.Scene);
            if (resolve)
            {
                msaa!.End();
            }
            long submitted = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long ended = Stopwatch.GetTimestamp();
            _submitTicks += submitted - start;
            _endTicks += ended - submitted;
        }

        /// <summary>The last frame's meshes drawn straight through raylib with the renderer's shader, then the same blob batch and effect quads; no simulation, no UI.</summary>
        private double Bare(int frames)
        {
            LitShader shader = renderer.Shader;
            Camera3D camera = renderer.LastCamera;
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                Raylib.BeginDrawing();
                bool resolve = msaa?.Begin(Width, Height) ?? false;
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
                    shader.SetSurface(m.Mode, m.Color, m.Emission);
                    Raylib.DrawMesh(m.Mesh, shader.Material, m.Model);
                }
                Rlgl.SetCullFace(1);
                renderer.DrawLastBlobsAndEffects(busy.Headless.Scene);
                Raylib.EndMode3D();
                if (resolve)
                {
                    msaa!.End();
                }
                Raylib.EndDrawing();
            }
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        }
    }
}
