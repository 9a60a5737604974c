using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>A humanoid clip played on the other side of the body: left and right bones swap and every turn reverses across the middle.</summary>
public sealed class MirroredClip : AnimationClip
{
    private readonly AnimationClip _source;
    private readonly Pose _scratch = new(Bone.Count);

    public MirroredClip(AnimationClip source)
        : base((source ?? throw new ArgumentNullException(nameof(source))).Name + ".Mirror", source.Length, source.Loop)
    {
        _source = source;
        foreach (AnimationEvent e in source.Events)
        {
            AddEvent(e.Name, e.Time);
        }
    }

    public override void Sample(float phase, Pose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        _scratch.Reset();
        _source.Sample(phase, _scratch);
        for (int b = 0; b < Bone.Count; b++)
        {
            // A mirror across the body's middle plane keeps rotations about X and flips those about Y and Z.
            Quat q = _scratch.GetRotation(b);
            Vec3 o = _scratch.GetOffset(b);
            int m = HumanoidBones.Mirror(b);
            pose.SetRotation(m, new Quat(q.X, -q.Y, -q.Z, q.W));
            pose.SetOffset(m, new Vec3(-o.X, o.Y, o.Z));
        }
    }
}
