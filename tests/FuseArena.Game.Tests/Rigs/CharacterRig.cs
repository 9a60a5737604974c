using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// A small arena with real physics: a solid floor on the ground layer, a game manager whose
/// current level holds the arena box and one wave group, and characters made from the game's
/// own templates.
/// </summary>
internal sealed class CharacterRig : IDisposable
{
    /// <summary>A rig whose solids are the one floor, or whatever <paramref name="arena"/> builds instead.</summary>
    public CharacterRig(float frameTime = 1f / 60f, float floorHalf = 10f, bool withLevel = true, Action<Scene>? arena = null)
    {
        FlowStatics.Reset();
        PlayerController.main = null;
        Host = HeadlessHost.For(scene =>
        {
            CharacterPhysics.Configure(scene);
            if (arena is not null)
            {
                arena(scene);
            }
            else
            {
                Solid(scene, new Vec3(0f, -0.5f, 0f), new Vec3(floorHalf * 2f, 1f, floorHalf * 2f));
            }
            if (!withLevel)
            {
                return;
            }
            SceneObject levelObject = scene.CreateObject("Level");
            levelObject.SetActive(false);
            Level = levelObject.AddComponent<Level>();
            Level.boundsLevel = new Aabb(new Vec3(0f, 3f, 0f), new Vec3(9f, 6f, 9f));
            // The groups stand outside the inactive level object so their enemies are live.
            Waves = [scene.CreateObject("Wave1").Transform, scene.CreateObject("Wave2").Transform, scene.CreateObject("Wave3").Transform];
            Level.wavesNew = Waves;
            Level.enemies = scene.CreateObject("Enemies").Transform;
            GameManager manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
            manager.levels = [Level];
        }, seed: 3, frameTime: frameTime);
    }

    public HeadlessHost Host { get; }

    /// <summary>A box of floor or wall on the ground layer, as the arena's are.</summary>
    public static void Solid(Scene scene, Vec3 center, Vec3 size)
    {
        SceneObject o = scene.CreateObject("Floor");
        o.Layer = GameLayers.Ground;
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
    }

    public Scene Scene => Host.Scene;

    public Level? Level { get; private set; }

    public Transform[] Waves { get; private set; } = [];

    public PhysicsWorld Physics => Scene.GetSystem<PhysicsWorld>();

    public static BombController[] NoBombs => [];

    /// <summary>The bomb templates the rig's characters carry.</summary>
    public BombController[] Bombs { get; } = BombTemplates.Build();

    /// <summary>A copy of a template standing at a point, facing +z, optionally under a group.</summary>
    public CharacherController Spawn(SceneObject template, Vec3 at, Transform? parent = null)
    {
        SceneObject copy = Scene.Instantiate(template, at, Quat.Identity, parent);
        return CharacterTemplates.ControllerOf(copy);
    }

    /// <summary>An enemy; without its AI it stands where it is told, marked as AI the way its AI would mark it.</summary>
    public CharacherController SpawnEnemy(Vec3 at, Transform? parent = null, int variant = 0, bool ai = false)
    {
        SceneObject template = CharacterTemplates.BuildEnemy(variant, Bombs);
        HumanoidFactory.CharacterOf(template).GetComponent<EnemyController>()!.Enabled = ai;
        CharacherController c = Spawn(template, at, parent);
        c.isAI = true;
        return c;
    }

    public CharacherController SpawnPlayer(Vec3 at)
    {
        CharacherController c = Spawn(CharacterTemplates.BuildPlayer(Bombs), at);
        PlayerController.main = c;
        return c;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.Step((int)MathF.Ceiling(seconds / Host.FrameTime - 1e-4f));

    public void Dispose()
    {
        PlayerController.main = null;
        FlowStatics.Reset();
    }
}
