using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A scene no one sees, played once per process on a host of its own before the first level
/// starts: ragdoll humanoids of every look stand and walk on a floor among loose balls, are
/// thrown limp and blend back, while the floor is probed the way characters and blasts probe it.
/// The first start of a level would otherwise be the first time the process runs that code (the
/// physics step, the ragdoll and animation passes, the activation of bodies and joints), which
/// made that one frame several times slower than the rest. It has its own world, random and
/// seed, and builds nothing into the game's scene, so the game plays exactly as it would without it.
/// </summary>
public static class WarmUpScene
{
    /// <summary>Game time a warm-up frame stands for, in seconds.</summary>
    private const float FrameTime = 1f / 60f;

    /// <summary>Frames played: enough steps for the physics and the mixers to have run every path a start takes.</summary>
    private const int Frames = 30;

    /// <summary>Frame at which every humanoid is thrown limp, and the frame it is told to stand up again.</summary>
    private const int LimpFrame = 8;

    private const int StandFrame = 18;

    /// <summary>Loose balls dropped among the humanoids, so contacts between free bodies are stepped too.</summary>
    private const int Balls = 12;

    private const float BallRadius = 0.22f;

    /// <summary>Speed the limp humanoids are thrown with, in units per second.</summary>
    private const float ThrowSpeed = 6f;

    /// <summary>Spacing of the humanoids on the floor, in units.</summary>
    private const float Spacing = 1.4f;

    private const float FloorSide = 30f;

    /// <summary>Radius of the sphere probes under each humanoid, as a floor test and a blast query make them.</summary>
    private const float ProbeRadius = 2.5f;

    private const int SceneIndex = 0;

    /// <summary>An empty scene loaded at the end, so the warm-up's world is unloaded and freed the way a scene change frees it.</summary>
    private const int EmptyIndex = 1;

    /// <summary>Plays the scene to its end and unloads it. Safe on a worker thread: it shares nothing that the game's frames write.</summary>
    public static void Run()
    {
        GameLayers.Define();
        var registry = new SceneRegistry();
        var mixers = new List<RagdollMixer>();
        registry.Register(SceneIndex, "warm-up", scene => Build(scene, mixers));
        registry.Register(EmptyIndex, "empty", static _ => { });
        // On its own thread only: Jitter2's worker pool is the process's, and the game's world may be stepping on it.
        var host = new GameHost(registry, seed: 1) { PhysicsThreading = PhysicsThreading.Single };
        Scene scene = host.LoadSceneImmediately(SceneIndex);
        PhysicsWorld world = scene.GetSystem<PhysicsWorld>();
        var found = new Collider[64];
        for (int f = 0; f < Frames; f++)
        {
            if (f == LimpFrame || f == StandFrame)
            {
                Throw(mixers, f == LimpFrame);
            }
            host.RunFrame(FrameTime);
            foreach (RagdollMixer m in mixers)
            {
                Vec3 at = m.RootPosition;
                _ = world.OverlapSphere(at, ProbeRadius, found);
                _ = world.SphereCast(at + VecMath.Up, 0.3f, -VecMath.Up, out _, 3f);
                _ = world.Raycast(at + VecMath.Up, -VecMath.Up, out _, 3f);
            }
        }
        host.LoadSceneImmediately(EmptyIndex);
    }

    private static void Build(Scene scene, List<RagdollMixer> mixers)
    {
        SceneObject floor = scene.CreateObject("Floor");
        floor.Layer = GameLayers.Ground;
        floor.Transform.Position = new Vec3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vec3(FloorSide, 1f, FloorSide);

        HumanoidVariant[] looks = [.. CharacterTemplates.EnemyLooks, CharacterTemplates.PlayerLook];
        for (int i = 0; i < looks.Length; i++)
        {
            SceneObject template = HumanoidFactory.BuildTemplate(looks[i], ArenaAnimator.Shared, withRagdoll: true);
            SceneObject copy = scene.Instantiate(template, new Vec3((i - looks.Length * 0.5f) * Spacing, 0f, 0f), Quat.Identity);
            if (HumanoidFactory.CharacterOf(copy).GetComponent<RagdollMixer>() is { } mixer)
            {
                mixers.Add(mixer);
            }
        }

        for (int i = 0; i < Balls; i++)
        {
            SceneObject ball = scene.CreateObject("Ball");
            ball.Transform.Position = new Vec3((i % 6 - 3) * Spacing, 1.5f + i / 6, 1f);
            ball.AddComponent<SphereCollider>().Radius = BallRadius;
            ball.AddComponent<Rigidbody>();
        }
    }

    /// <summary>Throws every humanoid limp into the others, or stands them all up again.</summary>
    private static void Throw(List<RagdollMixer> mixers, bool limp)
    {
        foreach (RagdollMixer m in mixers)
        {
            m.BlendToState(limp ? CharacherController.HitState : CharacherController.DefaultState);
            if (limp)
            {
                m.RootBody?.AddForce(new Vec3(ThrowSpeed, ThrowSpeed, 0f), ForceMode.VelocityChange);
            }
        }
    }
}
