using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace FuseArena.Engine;

/// <summary>Welds this body to another body, or pins it in the world, keeping their relative pose.</summary>
public sealed class FixedJoint : Joint
{
    private WeldJoint? _weld;

    internal override void Build(World world, RigidBody own, RigidBody other, float stepDt) =>
        _weld = new WeldJoint(world, own, other, own.Position);

    internal override float MeasureForce(float substepDt) =>
        _weld is null || !_weld.BallSocket.IsValid ? 0f : ((Vec3)_weld.BallSocket.Impulse).Length() / substepDt;

    internal override void Tear(World world)
    {
        if (_weld is not null)
        {
            RemoveConstraint(world, _weld.BallSocket);
            RemoveConstraint(world, _weld.FixedAngle);
        }
        _weld = null;
    }
}
