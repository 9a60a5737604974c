using FightDemo;
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The real fight scene on a headless host, played through the input model only.</summary>
internal sealed class FightRig
{
    public FightRig(int enemies = FightSceneBuilder.RingSize, int seed = 3)
    {
        Headless = HeadlessHost.For(s => FightSceneBuilder.Build(s, enemies), seed);
        Headless.Step();
    }

    public HeadlessHost Headless { get; }

    public InputState Input => Headless.Host.Input;

    public FighterController Fighter => FighterController.Main!;

    public HitController FighterHit => Fighter.hitController!;

    public EnemyCollectiveController Collective => Headless.Scene.FindComponent<EnemyCollectiveController>()!;

    public IEnumerable<FightDemo.EnemyController> Enemies => Collective.enemies.Select(e => e.controller!);

    public CameraOrbit Orbit => Headless.Scene.FindComponent<CameraOrbit>()!;

    public void Step(int frames = 1) => Headless.Step(frames);

    public void StepSeconds(float seconds) => Headless.Step((int)MathF.Ceiling(seconds / Headless.FrameTime));

    /// <summary>Holds the left stick towards a point on the floor, turned into the camera's frame as the fighter reads it.</summary>
    public void SteerTowards(Vec3 point)
    {
        Vec3 d = point - Fighter.Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-4f)
        {
            Steer(Vec2.Zero);
            return;
        }
        float camYaw = QuatMath.YawDegrees(Orbit.cam!.Transform.Rotation);
        Vec3 local = Vec3.Transform(Vec3.Normalize(d), QuatMath.Yaw(-camYaw));
        Steer(new Vec2(local.X, local.Z));
    }

    public void Steer(Vec2 stick) => Input.SetPad(true, stick, Vec2.Zero);

    /// <summary>Taps the attack key: down for a frame, then up, which starts the attack on release.</summary>
    public void TapAttack()
    {
        Input.SetKey(Key.J, true);
        Step();
        Input.SetKey(Key.J, false);
        Step();
    }

    /// <summary>
    /// What a newcomer does: walk at the nearest standing brawler and hammer the attack button
    /// once in reach. Returns the seconds until every brawler has fallen at least once, or -1.
    /// </summary>
    public float KnockDownTheRing(float maxSeconds)
    {
        float t = 0f;
        float dt = Headless.FrameTime;
        while (t < maxSeconds)
        {
            if (Enemies.All(e => e.hitController!.health > 0))
            {
                return t;
            }
            FightDemo.EnemyController? next = Enemies
                .Where(e => !e.IsDead && e.hitController!.health == 0)
                .OrderBy(e => Vec3.Distance(e.Transform.Position, Fighter.Transform.Position))
                .FirstOrDefault() ?? Enemies.Where(e => !e.IsDead).OrderBy(e => Vec3.Distance(e.Transform.Position, Fighter.Transform.Position)).FirstOrDefault();
            if (next is null)
            {
                Steer(Vec2.Zero);
                Step();
                t += dt;
                continue;
            }
            float d = Vec3.Distance(next.Transform.Position, Fighter.Transform.Position);
            if (d > 1.3f)
            {
                SteerTowards(next.Transform.Position);
                Step();
                t += dt;
            }
            else
            {
                Steer(Vec2.Zero);
                TapAttack();
                Step(10);
                t += 12 * dt;
            }
        }
        return -1f;
    }
}
