using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// What a character shows while a surprise is on: a bubble round it for the shield, a trail of
/// bright streaks at its feet for the speed burst, and a heart turning over its head for an extra
/// life. All start hidden; the character's surprise state shows and hides them.
/// </summary>
public static class SurpriseMarkers
{
    /// <summary>How much taller and wider than the character the shield's bubble is.</summary>
    private const float BubbleScale = 1.2f;

    /// <summary>Height of the extra-life heart over the top of the head, in metres.</summary>
    private const float HeartLift = 0.85f;

    public static void Attach(SceneObject character, CharacherSurprise surprise, float height)
    {
        ArgumentNullException.ThrowIfNull(character);
        ArgumentNullException.ThrowIfNull(surprise);
        surprise.shieldObj = Shield(character, height);
        surprise.speedUpObj = Trail(character);
        surprise.extraLifeObj = Heart(character, height);
    }

    private static SceneObject Shield(SceneObject character, float height)
    {
        SceneObject bubble = Child(character, "Shield", new Vec3(0f, height * 0.5f, 0f));
        var skin = new Material("Shield bubble", new Rgba(0.45f, 0.85f, 1f, 0.28f)) { Unlit = true };
        var rim = new Material("Shield ring", new Rgba(0.6f, 0.95f, 1f, 0.8f)) { Unlit = true };
        float d = height * BubbleScale;
        MeshRenderer ball = bubble.AddComponent<MeshRenderer>();
        ball.Shape = MeshShape.Sphere;
        ball.Size = new Vec3(d * 0.75f, d, d * 0.75f);
        ball.SharedMaterial = skin;
        ball.CastShadow = false;
        MeshRenderer band = bubble.AddComponent<MeshRenderer>();
        band.Shape = MeshShape.Cylinder;
        band.Size = new Vec3(d * 0.78f, 0.05f, d * 0.78f);
        band.Center = new Vec3(0f, -height * 0.45f, 0f);
        band.SharedMaterial = rim;
        band.CastShadow = false;
        bubble.SetActive(false);
        return bubble;
    }

    private static SceneObject Trail(SceneObject character)
    {
        SceneObject trail = Child(character, "Speed trail", new Vec3(0f, 0.25f, 0f));
        ParticleSystem streaks = trail.AddComponent<ParticleSystem>();
        streaks.Shape = ParticleShape.Sphere;
        streaks.ShapeRadius = 0.3f;
        streaks.RateOverTime = 80f;
        streaks.StartSpeed = new FloatRange(0.1f, 0.4f);
        streaks.StartLifetime = new FloatRange(0.45f, 0.7f);
        streaks.StartSize = new FloatRange(0.2f, 0.34f);
        streaks.StartColor = new ColorRange(new Rgba(1f, 0.85f, 0.2f), new Rgba(1f, 0.55f, 0.1f));
        streaks.ColorOverLife = new ColorRamp(Rgba.White, new Rgba(1f, 1f, 1f, 0f));
        streaks.SizeOverLife = new FloatRamp(1f, 0.3f);
        streaks.MaxParticles = 64;
        streaks.Blend = ParticleBlend.Alpha;
        streaks.SimulateInWorldSpace = true;
        var glow = new Material("Speed glow", new Rgba(1f, 0.95f, 0.4f, 0.55f)) { Unlit = true };
        MeshRenderer ring = trail.AddComponent<MeshRenderer>();
        ring.Shape = MeshShape.Cylinder;
        ring.Size = new Vec3(0.95f, 0.04f, 0.95f);
        ring.Center = new Vec3(0f, -0.22f, 0f);
        ring.SharedMaterial = glow;
        ring.CastShadow = false;
        // Speed lines streaming back from the character: the trail object turns with it.
        var line = new Material("Speed line", new Rgba(1f, 0.95f, 0.6f, 0.75f)) { Unlit = true };
        var streakLines = new List<MeshRenderer>();
        foreach ((float x, float y) in new[] { (-0.3f, 0.55f), (0.3f, 0.85f), (-0.12f, 1.15f) })
        {
            MeshRenderer streak = BombLooks.Mesh(trail, MeshShape.Box, new Vec3(x, y, -0.75f), new Vec3(0.05f, 0.05f, 0.9f), line);
            streak.CastShadow = false;
            streakLines.Add(streak);
        }
        trail.AddComponent<SpeedLines>().lines = [.. streakLines];
        trail.SetActive(false);
        return trail;
    }

    private static SceneObject Heart(SceneObject character, float height)
    {
        SceneObject sign = Child(character, "Extra life", new Vec3(0f, height + HeartLift, 0f));
        // It bobs but does not turn, so the heart always faces the camera.
        SceneObject bob = Child(sign, "Bob", Vec3.Zero);
        Spinner spinner = bob.AddComponent<Spinner>();
        spinner.degreesPerSecond = 0f;
        spinner.bobHeight = 0.08f;
        spinner.bobSpeed = 3f;
        HeartShape(bob, Vec3.Zero);
        sign.SetActive(false);
        return sign;
    }

    /// <summary>A red heart about 0.66 wide facing +z (the camera), centred on a point of an object.</summary>
    internal static void HeartShape(SceneObject o, Vec3 at)
    {
        var red = new Material("Heart", new Rgba(1f, 0.18f, 0.3f)) { Unlit = true };
        // Two round lobes over a square turned on its corner read as a heart from the front.
        Part(o, MeshShape.Sphere, at + new Vec3(-0.15f, 0.09f, 0f), new Vec3(0.36f, 0.36f, 0.2f), Quat.Identity, red);
        Part(o, MeshShape.Sphere, at + new Vec3(0.15f, 0.09f, 0f), new Vec3(0.36f, 0.36f, 0.2f), Quat.Identity, red);
        Part(o, MeshShape.Box, at + new Vec3(0f, -0.075f, 0f), new Vec3(0.36f, 0.36f, 0.19f), QuatMath.Euler(0f, 0f, 45f), red);
    }

    private static void Part(SceneObject o, MeshShape shape, Vec3 center, Vec3 size, Quat turn, Material m)
    {
        MeshRenderer r = BombLooks.Mesh(o, shape, center, size, m);
        r.LocalRotation = turn;
        r.CastShadow = false;
    }

    private static SceneObject Child(SceneObject parent, string name, Vec3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = local;
        return o;
    }
}
