using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// A stand-in character that records what blasts do to it, and can be knocked down by hand.
/// </summary>
internal sealed class BlastDummy : Component, IBlastTarget, IBombHolderOwner
{
    public List<(Transform Point, float Dist, float Force)> Explosions { get; } = [];

    public int Freezes { get; private set; }

    public bool knockedDown;

    /// <summary>When set, every hit is also written here, in the order the hits come.</summary>
    public List<(object Who, Transform By)>? log;

    public bool isDead => knockedDown;

    public void TakeExplosion(Transform point, float dist, float force)
    {
        Explosions.Add((point, dist, force));
        log?.Add((this, point));
    }

    public void TakeFreeze() => Freezes++;
}

/// <summary>
/// A real scene for bomb tests: a floor on the ground layer at height 0, the shared camera-shake
/// and explosion-sound sources, and the five real bomb templates.
/// </summary>
internal sealed class BombRig
{
    public const float Dt = 1f / 60f;

    private BombRig(HeadlessHost host, ImpulseSource shake, AudioSource sound)
    {
        Host = host;
        Shake = shake;
        Sound = sound;
    }

    public static BombController[] Templates { get; } = BombTemplates.Build();

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public PhysicsWorld Physics => Scene.GetSystem<PhysicsWorld>();

    public ImpulseSource Shake { get; }

    public AudioSource Sound { get; }

    public static BombRig Create(Action<Scene>? more = null, bool floor = true)
    {
        ImpulseSource? shake = null;
        AudioSource? sound = null;
        var h = HeadlessHost.For(s =>
        {
            if (floor)
            {
                SceneObject f = s.CreateObject("Floor");
                f.Layer = GameLayers.Ground;
                f.Transform.Position = new Vec3(0f, -0.5f, 0f);
                f.AddComponent<BoxCollider>().Size = new Vec3(60f, 1f, 60f);
            }
            SceneObject sh = s.CreateObject("Shake");
            shake = sh.AddComponent<ImpulseSource>();
            sh.AddComponent<cameraShake>();
            SceneObject so = s.CreateObject("Sound");
            sound = so.AddComponent<AudioSource>();
            sound.Clip = SoundRecipes.ExplosionClip;
            so.AddComponent<AudioStarter>();
            more?.Invoke(s);
        }, frameTime: Dt);
        h.Step();
        return new BombRig(h, shake!, sound!);
    }

    /// <summary>A bomb of the kind as a holder would make it: unlit, kinematic, at a point.</summary>
    public BombController Bomb(TypeBonusBomb kind, Vec3 at) =>
        Scene.Instantiate(Templates[(int)kind].Owner, at, Quat.Identity).GetComponent<BombController>()!;

    /// <summary>A bomb that lies free on the world, as after a throw, but without the throw's spin and marker.</summary>
    public BombController FreeBomb(TypeBonusBomb kind, Vec3 at)
    {
        BombController b = Bomb(kind, at);
        b.body.IsKinematic = false;
        return b;
    }

    public BlastDummy Character(Vec3 at)
    {
        SceneObject o = Scene.CreateObject("Character");
        o.Layer = GameLayers.Character;
        o.Transform.Position = at;
        CapsuleCollider c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.4f;
        c.Height = 1.8f;
        return o.AddComponent<BlastDummy>();
    }

    /// <summary>A loose prop on the default layer, floating (no gravity) so pushes show as pure velocity.</summary>
    public Rigidbody Prop(Vec3 at, int layer = Layers.Default, bool gravity = false)
    {
        SceneObject o = Scene.CreateObject("Prop");
        o.Layer = layer;
        o.Transform.Position = at;
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        o.AddComponent<BoxCollider>().Size = new Vec3(0.3f);
        return rb;
    }

    /// <summary>Explosion effects in the scene, counted by the effect's name.</summary>
    public int Count(string namePrefix)
    {
        int n = 0;
        foreach (SceneObject o in Scene.Roots)
        {
            if (o.Name.StartsWith(namePrefix, StringComparison.Ordinal) && o.IsAlive && !o.IsDestroying)
            {
                n++;
            }
        }
        return n;
    }

    public List<SceneObject> Find(string namePrefix) =>
        [.. Scene.Roots.Where(o => o.Name.StartsWith(namePrefix, StringComparison.Ordinal) && o.IsAlive)];
}
