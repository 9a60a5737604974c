namespace FuseArena.Engine;

/// <summary>
/// The ordered bone names a family of clips and controllers is written against; a pose holds one
/// entry per bone in this order, and an animator binds one transform per bone.
/// </summary>
public sealed class AnimationRig
{
    private readonly string[] _names;
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public AnimationRig(IReadOnlyList<string> boneNames, string? headBone = null, string? chestBone = null)
    {
        ArgumentNullException.ThrowIfNull(boneNames);
        _names = [.. boneNames];
        for (int i = 0; i < _names.Length; i++)
        {
            if (!_index.TryAdd(_names[i], i))
            {
                throw new ArgumentException($"bone '{_names[i]}' is listed twice", nameof(boneNames));
            }
        }
        HeadIndex = headBone is null ? -1 : Require(headBone);
        ChestIndex = chestBone is null ? -1 : Require(chestBone);
    }

    public IReadOnlyList<string> BoneNames => _names;

    public int BoneCount => _names.Length;

    /// <summary>The bone the look-at pass turns to face its point, or -1.</summary>
    public int HeadIndex { get; }

    /// <summary>The upper-body bone the look-at pass turns by the body weight, or -1.</summary>
    public int ChestIndex { get; }

    public int IndexOf(string boneName) => _index.TryGetValue(boneName, out int i) ? i : -1;

    public int Require(string boneName) =>
        IndexOf(boneName) is int i and >= 0 ? i : throw new ArgumentException($"the rig has no bone '{boneName}'", nameof(boneName));
}
