/*
 * Builds the still and moving bodies that physics tests need and runs them in a headless host. A
 * test gives Host a callback that fills the scene with Floor, Box and Ball, steps the host, then
 * reads the returned bodies or the world from Physics.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests.Physics;

/// <summary>Small physics fixtures: a floor, boxes and balls, stepped at one fixed step per frame.</summary>
internal static class PhysicsScene
{
    public const float Step = 0.02f;

    public static HeadlessHost Host(Action<Scene> build, float frameTime = Step) => HeadlessHost.For(build, 0, frameTime);

    public static PhysicsWorld Physics(this HeadlessHost host) => host.Scene.GetSystem<PhysicsWorld>();

    /// <summary>A wide still box whose top face is at the given height.</summary>
    public static BoxCollider Floor(Scene scene, float top = 0f, string name = "Floor")
    {
        SceneObject o = scene.CreateObject(name);
        // The box is 1 high, so its centre goes half a unit under the top: top 0 gives a centre at
        // -0.5. It gets no Rigidbody, unlike Box and Ball.
        o.Transform.Position = new Vec3(0f, top - 0.5f, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vec3(40f, 1f, 40f);
        return c;
    }

    public static Rigidbody Box(Scene scene, string name, Vec3 position, float size = 1f, float mass = 1f)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        o.AddComponent<BoxCollider>().Size = new Vec3(size);
        return rb;
    }

    public static Rigidbody Ball(Scene scene, string name, Vec3 position, float radius = 0.5f)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>();
        o.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }
}
