namespace FuseArena.Engine;

/// <summary>The bones an override layer writes; the other bones keep the pose of the layers below.</summary>
public sealed class BoneMask
{
    private readonly bool[] _included;

    private BoneMask(bool[] included) => _included = included;

    public static BoneMask Of(AnimationRig rig, params string[] bones)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(bones);
        var included = new bool[rig.BoneCount];
        foreach (string b in bones)
        {
            included[rig.Require(b)] = true;
        }
        return new BoneMask(included);
    }

    public int BoneCount => _included.Length;

    public bool Includes(int bone) => bone >= 0 && bone < _included.Length && _included[bone];
}
