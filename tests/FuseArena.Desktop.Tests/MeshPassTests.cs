/*
 * Draws one frame of the game scene with the renderer while recording each mesh it draws, then
 * draws the recorded list again through raylib and compares the two pictures pixel by pixel. The
 * second pass reuses the renderer's last camera, shader and effects, so it must follow the first.
 */
using FuseArena.Desktop.Rendering;
using FuseArena.Engine;
using FuseArena.Game;
using Raylib_cs;

namespace FuseArena.Desktop.Tests;

/// <summary>The renderer's own mesh pass against raylib's DrawMesh, on a real frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class MeshPassTests(WindowFixture window)
{
    [SkippableFact]
    public void The_mesh_pass_draws_the_arena_to_the_bit_as_raylibs_DrawMesh_does()
    {
        Skip.If(window.NoDisplay is not null, $"no display: {window.NoDisplay}");
        var host = new GameHost(GameScenes.CreateRegistry()) { RethrowErrors = true };
        host.LoadSceneImmediately(GameScenes.Game);
        host.RunFrame(1f / 60f);
        Scene scene = host.Scene!;
        SceneRenderer renderer = window.Renderer;
        var drawn = new List<DrawnMesh>();
        renderer.Record = drawn;
        Color[,] ours;
        try
        {
            ours = window.Draw(scene);
        }
        finally
        {
            // The renderer belongs to the shared window fixture, so recording is switched off even
            // when the draw throws.
            renderer.Record = null;
        }
        // Guards against a comparison of two nearly empty pictures, which would match and prove
        // nothing.
        Assert.True(drawn.Count > 20, $"only {drawn.Count} meshes drawn");

        // The same meshes, matrices and surfaces through raylib, as a plain loop draws them.
        Color[,] raylib = WindowFixture.DrawRaw(() =>
        {
            Raylib.ClearBackground(UiShapes.ToColor(scene.Render.Background));
            Raylib.BeginMode3D(renderer.LastCamera);
            foreach (DrawnMesh m in drawn)
            {
                // In rlgl 1 culls back faces and 0 front faces; a matrix that turns the winding
                // round needs the second.
                Rlgl.SetCullFace(m.KeepsWinding ? 1 : 0);
                renderer.Shader.SendSurface(m.Mode, m.Color, m.Emission);
                Raylib.DrawMesh(m.Mesh, renderer.Shader.MaterialOf(m.Mode), m.Model);
            }
            // Back-face culling is restored before the effects, or the last mesh's setting would
            // carry over.
            Rlgl.SetCullFace(1);
            renderer.DrawLastBlobsAndEffects(scene);
            Raylib.EndMode3D();
        });

        int differ = 0;
        for (int y = 0; y < WindowFixture.Height; y++)
        {
            for (int x = 0; x < WindowFixture.Width; x++)
            {
                Color a = ours[x, y], b = raylib[x, y];
                // A pixel counts once however many channels differ, and alpha is not compared.
                differ += a.R != b.R || a.G != b.G || a.B != b.B ? 1 : 0;
            }
        }
        Assert.Equal(0, differ);
    }
}
