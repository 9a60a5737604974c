/*
 * Builds each named scene on a headless host, runs 30 frames, and checks for a camera, lights,
 * meshes and a log without error lines.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class GameScenesTests
{
    [Theory]
    [InlineData("game", 0)]
    [InlineData("fight", 1)]
    [InlineData("preview", 2)]
    public void Every_scene_builds_runs_headless_and_has_a_camera_and_light(string name, int index)
    {
        SceneRegistry registry = GameScenes.CreateRegistry();
        // The host starts by index, so this check ties the case's name to the scene run below.
        Assert.Equal(index, registry.IndexOf(name));
        var h = new HeadlessHost(registry, index, seed: 1);
        h.Step(30);
        RenderRegistry render = h.Scene.FindSystem<RenderRegistry>()!;
        Assert.NotNull(render.MainCamera);
        Assert.NotEmpty(render.Lights);
        Assert.NotEmpty(render.Meshes);
        Assert.DoesNotContain(h.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}
