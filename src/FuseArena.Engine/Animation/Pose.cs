namespace FuseArena.Engine;

/// <summary>
/// One sampled pose of a rig: per bone a rotation and a position offset relative to the bone's
/// rest pose, so an untouched bone (identity, zero) stays where the template put it.
/// </summary>
public sealed class Pose
{
    private readonly Quat[] _rotations;
    private readonly Vec3[] _offsets;

    public Pose(int boneCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(boneCount);
        _rotations = new Quat[boneCount];
        _offsets = new Vec3[boneCount];
        Reset();
    }

    public int BoneCount => _rotations.Length;

    /// <summary>Starts loading both of this pose's lists, for a walk that reaches it soon.</summary>
    internal void LoadAhead()
    {
        CacheAhead.Array(_rotations);
        CacheAhead.Array(_offsets);
    }

    public Quat GetRotation(int bone) => _rotations[bone];

    public Vec3 GetOffset(int bone) => _offsets[bone];

    public void SetRotation(int bone, Quat rotation) => _rotations[bone] = rotation;

    /// <summary>Turns a bone further, after what the pose already holds for it.</summary>
    public void Rotate(int bone, Quat rotation) => _rotations[bone] = Quat.Normalize(_rotations[bone] * rotation);

    public void SetOffset(int bone, Vec3 offset) => _offsets[bone] = offset;

    /// <summary>Back to the rest pose.</summary>
    public void Reset()
    {
        Array.Fill(_rotations, Quat.Identity);
        Array.Clear(_offsets);
    }

    public void CopyFrom(Pose other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Spans copy these small arrays as plain memory, without the checks of the general array copy.
        other._rotations.AsSpan(0, _rotations.Length).CopyTo(_rotations);
        other._offsets.AsSpan(0, _offsets.Length).CopyTo(_offsets);
    }

    /// <summary>Moves this pose towards another by a weight in [0, 1]: slerp for rotations, lerp for offsets; a mask limits the bones.</summary>
    public void BlendTowards(Pose other, float weight, BoneMask? mask = null)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (weight <= 0f)
        {
            return;
        }
        if (weight >= 1f && mask is null)
        {
            CopyFrom(other);
            return;
        }
        float w = MathF.Min(weight, 1f);
        for (int i = 0; i < _rotations.Length; i++)
        {
            if (mask is not null && !mask.Includes(i))
            {
                continue;
            }
            _rotations[i] = Quat.Normalize(Quat.Slerp(_rotations[i], other._rotations[i], w));
            _offsets[i] = Vec3.Lerp(_offsets[i], other._offsets[i], w);
        }
    }
}
