using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>The carrier's bomb, held in both hands on springs, as the carrier moves about the arena.</summary>
[Collection(SharedStaticsCollection.Name)]
public class CarriedBombTests
{
    private const float MaxOffset = 0.25f;

    /// <summary>A character's velocity reverses within a step, which the springs take a step or two to follow.</summary>
    private const float MaxRelativeSpeed = 4f;

    private sealed record Leg(float Seconds, Vec2 Steer, bool Run = false);

    /// <summary>Stands, walks, turns a quarter and then half round, runs in a circle and stops.</summary>
    private static readonly Leg[] Tour =
    [
        new(0.5f, Vec2.Zero),
        new(1.5f, new Vec2(0f, 1f)),
        new(1f, new Vec2(1f, 0f)),
        new(1f, new Vec2(-1f, 0f)),
        new(2f, new Vec2(0f, -1f), Run: true),
        new(0.5f, Vec2.Zero),
    ];

    [Fact]
    public void The_load_hangs_between_the_hands_as_the_carrier_walks_runs_and_turns()
    {
        using var rig = new CharacterRig(floorHalf: 40f, withLevel: false);
        CharacherController carrier = rig.SpawnEnemy(Vec3.Zero, variant: CharacterTemplates.PorterVariant);
        Steering steering = Steering.Attach(carrier, Vec2.Zero);
        Hold hold = Hold.Of(carrier);
        Assert.True(rig.Host.StepUntil(() => hold.Main.hasJoint, 400));

        // From the frame the bomb appears, which is between the hands where the carry pose holds them.
        var worst = new Worst();
        worst.Take(hold, -1);
        int frame = 0;
        foreach (Leg leg in Tour)
        {
            if (leg.Run)
            {
                carrier.surpriseController!.TakeSurprise(TypeSurprise.SpeedUp);
            }
            int frames = (int)(leg.Seconds * 60f);
            for (int i = 0; i < frames; i++, frame++)
            {
                // The run goes round a circle, turning all the time.
                steering.value = leg.Run ? new Vec2(MathF.Sin(i * 0.06f), -MathF.Cos(i * 0.06f)) : leg.Steer;
                rig.Step();
                worst.Take(hold, frame);
            }
        }
        worst.AssertWithin();
    }

    [Fact]
    public void The_load_hangs_between_the_hands_while_the_carrier_hunts_in_the_game_and_keeps_its_ring()
    {
        LevelData duel = TestLevels.Duel(width: 30, length: 30) with
        {
            WavesNew = [new WaveData([new EnemyData(CharacterTemplates.PorterVariant, new Vec3(0f, 0f, 8f))])],
        };
        using var rig = new ArenaRig([duel]);
        rig.Step(10);
        rig.Tap(Key.Enter);
        rig.Step();
        Hold hold = Hold.Of(Assert.Single(rig.LiveEnemies()));
        Assert.True(rig.StepUntil(() => hold.Main.hasJoint, 400));

        // Up to the ring round the player, then back and forth across it, turning round each time.
        var worst = new Worst();
        for (int frame = 0; frame < 480; frame++)
        {
            rig.Step();
            worst.Take(hold, frame);
        }
        worst.AssertWithin();
    }

    [Fact]
    public void A_carrier_that_falls_out_takes_its_unexploded_bomb_along_without_shaking_the_camera()
    {
        using var rig = new CharacterRig();
        SceneObject source = rig.Scene.CreateObject("Shake");
        ImpulseSource shake = source.AddComponent<ImpulseSource>();
        source.AddComponent<cameraShake>();
        CharacherController carrier = rig.SpawnEnemy(Vec3.Zero, rig.Waves[0], variant: CharacterTemplates.PorterVariant);
        Hold hold = Hold.Of(carrier);
        Assert.True(rig.Host.StepUntil(() => hold.Main.hasJoint, 400));
        BombController bomb = hold.Main.bomb!;

        carrier.Transform.Position = new Vec3(30f, 0f, 0f);
        rig.Step(2);
        Assert.False(carrier.Owner.ActiveInHierarchy);
        Assert.False(bomb.Owner.IsAlive);
        Assert.False(bomb.isFireded);
        Assert.Equal(0, shake.GeneratedCount);
    }

    private sealed record Hold(HandController Main, HandController Partner)
    {
        public static Hold Of(CharacherController carrier)
        {
            var hands = new List<HandController>();
            carrier.Owner.GetComponentsInChildren(hands);
            HandController main = hands.Single(h => h.anchoredBomb is not null);
            return new Hold(main, main.leftHand!);
        }
    }

    /// <summary>The farthest the bomb got from between the hands, and its fastest speed relative to them.</summary>
    private sealed class Worst
    {
        private float _offset;
        private float _speed;
        private string _where = "";

        public void Take(Hold hold, int frame)
        {
            BombController bomb = hold.Main.bomb!;
            Assert.True(bomb.Owner.IsAlive && hold.Main.hasJoint && hold.Partner.hasJoint, $"the carrier let go of its bomb on frame {frame}");
            Rigidbody right = hold.Main.Owner.GetComponent<Rigidbody>()!;
            Rigidbody left = hold.Partner.Owner.GetComponent<Rigidbody>()!;
            Vec3 between = (right.Position + left.Position) * 0.5f;
            Vec3 handsVelocity = (right.Velocity + left.Velocity) * 0.5f;
            float offset = Vec3.Distance(bomb.body.Position, between);
            float speed = (bomb.body.Velocity - handsVelocity).Length();
            if (offset > _offset || speed > _speed)
            {
                _where = $"frame {frame}";
            }
            _offset = MathF.Max(_offset, offset);
            _speed = MathF.Max(_speed, speed);
        }

        public void AssertWithin() =>
            Assert.True(_offset <= MaxOffset && _speed <= MaxRelativeSpeed,
                $"the bomb got {_offset:F2} m from between the hands and {_speed:F1} m/s relative to them (worst by {_where})");
    }
}
