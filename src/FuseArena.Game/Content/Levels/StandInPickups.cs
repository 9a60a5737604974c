/*
 * Builds a simple coloured shape for a pickup name, as an object created outside any scene.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Placeholder floor pickups, a coloured box per kind, until the real pickups are built.</summary>
public static class StandInPickups
{
    public static SceneObject Template(string kind)
    {
        var o = new SceneObject("Pickup " + kind);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        // Only the surprise pickup is a box; other kinds are spheres told apart by colour. Names
        // match case-sensitively, and one without its own case gets dark grey instead of an error.
        r.Shape = kind == "Surprise" ? MeshShape.Box : MeshShape.Sphere;
        r.Size = new Vec3(0.6f);
        r.SharedMaterial = new Material("Pickup " + kind, kind switch
        {
            "Clay" => new Rgba(0.85f, 0.55f, 0.3f),
            "Mines" => new Rgba(0.35f, 0.35f, 0.4f),
            "Cold" => new Rgba(0.55f, 0.85f, 1f),
            "Bounces" => new Rgba(0.95f, 0.45f, 0.75f),
            "Surprise" => new Rgba(1f, 0.85f, 0.25f),
            _ => new Rgba(0.2f, 0.2f, 0.2f),
        });
        return o;
    }
}
