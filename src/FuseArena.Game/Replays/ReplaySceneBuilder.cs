using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The replay viewer's scene: only the viewer and its canvas; the game it plays is the viewer's own host's scene.</summary>
public static class ReplaySceneBuilder
{
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Render.Background = ArenaDecor.Sea;
        ReplayViewer viewer = scene.CreateObject("ReplayViewer").AddComponent<ReplayViewer>();
        viewer.panel = ReplayViewerPanel.Build(scene, viewer);
    }
}
