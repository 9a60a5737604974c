namespace FuseArena.Engine;

/// <summary>A clip whose pose is computed by code, so the game's animations need no asset files.</summary>
public sealed class ProceduralClip : AnimationClip
{
    private readonly PoseSampler _sampler;

    public ProceduralClip(string name, float length, bool loop, PoseSampler sampler)
        : base(name, length, loop)
    {
        ArgumentNullException.ThrowIfNull(sampler);
        _sampler = sampler;
    }

    public override void Sample(float phase, Pose pose) => _sampler(phase, pose);
}
