using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// The hall's crowd is scenery: figures in the brawlers' looks that nothing in the fight can
/// touch or move, out beyond the ropes, and cheap: a few shapes a figure and no shadows.
/// </summary>
public class FightCrowdTests
{
    private const int MostShapesAFigure = 6;

    [Fact]
    public void The_crowd_is_still_scenery_in_the_brawlers_looks_outside_the_ring()
    {
        SceneObject? stage = null;
        var host = HeadlessHost.For(scene => stage = FightStage.Build(scene));
        List<SceneObject> figures = [.. stage!.Transform.Children.Select(c => c.Owner).Where(o => o.Name == "Spectator")];
        Assert.True(figures.Count >= 32, $"{figures.Count} spectators");
        HashSet<Rgba> shirts = [.. FightLooks.Brawlers.Select(l => l.Shirt)];
        HashSet<Rgba> skins = [.. FightLooks.Brawlers.Select(l => l.Skin)];
        HashSet<Rgba> worn = [];
        foreach (SceneObject figure in figures)
        {
            var parts = new List<Component>();
            figure.GetComponentsInChildren(parts, includeInactive: true);
            // Only shapes: no body, collider, animator or anything that runs.
            Assert.All(parts, p => Assert.IsType<MeshRenderer>(p));
            List<MeshRenderer> shapes = [.. parts.Cast<MeshRenderer>()];
            Assert.InRange(shapes.Count, 4, MostShapesAFigure);
            Assert.All(shapes, s => Assert.False(s.CastShadow));
            Assert.Contains(shapes, s => s.Shape == MeshShape.Sphere && skins.Contains(s.SharedMaterial!.Color));
            Assert.Contains(shapes, s => shirts.Contains(s.SharedMaterial!.Color));
            worn.Add(shapes.First(s => s.Shape == MeshShape.Capsule).SharedMaterial!.Color);
            Vec3 at = figure.Transform.Position;
            Assert.True(MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z)) > FightStage.HalfSize + 2f, $"a spectator at {at} stands in the ring");
        }
        // Every look is worn somewhere in the hall.
        Assert.Equal(shirts, worn);
        host.Host.Quit();
    }
}
