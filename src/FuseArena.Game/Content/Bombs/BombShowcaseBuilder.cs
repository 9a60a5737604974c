using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A small stage for looking at the bombs: the five kinds on pedestals with their fuses burning,
/// and the same five thrown across the floor, each with its radius ring, going off one after
/// another so their explosions and ground marks can be compared.
/// </summary>
public static class BombShowcaseBuilder
{
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Render.Background = new Rgba(0.53f, 0.74f, 0.93f);
        SceneObject cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<ImpulseListener>();
        cam.Transform.SetPositionAndRotation(new Vec3(0, 9f, -15f), QuatMath.Euler(30, 0, 0));
        SceneObject sun = scene.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = QuatMath.Euler(50, -30, 0);

        SceneObject floor = scene.CreateObject("Floor");
        floor.Layer = Layers.NameToLayer("Ground");
        floor.Transform.Position = new Vec3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vec3(30, 1, 30);
        MeshRenderer fr = floor.AddComponent<MeshRenderer>();
        fr.Size = new Vec3(30, 1, 30);
        fr.SharedMaterial = new Material("Floor", new Rgba(0.5f, 0.7f, 0.45f));

        SceneObject shake = scene.CreateObject("Camera shake");
        shake.AddComponent<ImpulseSource>();
        shake.AddComponent<cameraShake>();
        SceneObject sound = scene.CreateObject("Explosion sound");
        sound.AddComponent<AudioSource>().Clip = ClipSynth.ExplosionClip;
        sound.AddComponent<AudioStarter>();

        BombController[] templates = BombTemplates.Build();
        var stageMat = new Material("Pedestal", new Rgba(0.86f, 0.8f, 0.66f));
        for (int i = 0; i < templates.Length; i++)
        {
            float x = (i - 2) * 1.6f;
            SceneObject pedestal = scene.CreateObject("Pedestal");
            pedestal.Transform.Position = new Vec3(x, 0.3f, 4.5f);
            MeshRenderer pr = pedestal.AddComponent<MeshRenderer>();
            pr.Shape = MeshShape.Cylinder;
            pr.Size = new Vec3(0.9f, 0.6f, 0.9f);
            pr.SharedMaterial = stageMat;
            scene.Instantiate(templates[i].Owner, new Vec3(x, 0.9f, 4.5f), QuatMath.Yaw(-20f));
        }
        scene.CreateObject("Showcase").AddComponent<BombShowcase>().templates = templates;
    }
}
