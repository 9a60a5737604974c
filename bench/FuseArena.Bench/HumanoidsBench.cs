using System.Diagnostics;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>
/// 30 physical humanoids on a floor, animated at different speeds; a third of them go limp and
/// blend back over and over, so the frame holds kinematic, falling and blending ragdolls at once.
/// </summary>
internal static class HumanoidsBench
{
    private const int Count = 30;
    private const int Limping = 10;
    // The solver grows its contact and island pools for a while as new piles of limbs form; the
    // figures are taken once it has stopped (about 40 seconds of game time here).
    private const int WarmFrames = 3_000;
    private const int Frames = 1_000;

    public static void Run(TextWriter output) => BenchRuns.Report(output, Measure, repeats: 3, warm: () => { });

    private static Figures Measure()
    {
        HeadlessHost h = HeadlessHost.For(s =>
        {
            SceneObject floor = s.CreateObject("Floor");
            floor.Transform.Position = new Vec3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vec3(60f, 1f, 60f);
        });
        h.Host.RethrowErrors = false;
        var templates = new SceneObject[HumanoidVariants.All.Count];
        for (int v = 0; v < templates.Length; v++)
        {
            templates[v] = HumanoidFactory.BuildTemplate(HumanoidVariants.All[v], null, withRagdoll: true);
        }
        for (int i = 0; i < Count; i++)
        {
            var at = new Vec3((i % 6 - 2.5f) * 2.5f, 0f, (i / 6 - 2f) * 2.5f);
            SceneObject character = HumanoidFactory.CharacterOf(h.Scene.Instantiate(templates[i % templates.Length], at, QuatMath.Yaw(i * 37f)));
            character.GetComponent<Animator>()!.SetFloat(ArenaAnimator.Speed, i % 4 / 3f);
            if (i < Limping)
            {
                // Staggered, so limp and blend starts are spread over the frames.
                Faller f = character.AddComponent<Faller>();
                f.offset = i * 0.17f;
            }
        }
        h.Step(WarmFrames);
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(Frames);
        long after = GC.GetAllocatedBytesForCurrentThread();
        sw.Stop();
        var figures = new Figures();
        figures.Add("humanoids.bodies", h.Scene.GetSystem<PhysicsWorld>().BodyCount, "F0");
        figures.Add("humanoids.us_per_frame", sw.Elapsed.TotalMicroseconds / Frames);
        figures.Add("humanoids.alloc_bytes_per_frame", (after - before) / (double)Frames, "F0");
        return figures;
    }

    /// <summary>Goes limp for 1.5 seconds out of every 3, then blends back to the animation.</summary>
    private sealed class Faller : Component
    {
        public float offset;
        private RagdollMixer? _mixer;
        private float _clock;

        protected internal override void OnStart() => _mixer = GetComponent<RagdollMixer>();

        protected internal override void OnUpdate()
        {
            _clock += Time.DeltaTime;
            bool limp = (_clock + offset) % 3f < 1.5f;
            if (_mixer is not null && limp != _mixer.IsLimp)
            {
                _mixer.BlendToState(limp ? "hit" : "default");
            }
        }
    }
}
