using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

// Joints: made at the step after they are added, torn when a body goes, and broken when pulled
// harder than their break force.
public sealed partial class PhysicsWorld
{
    private readonly List<(Joint Joint, float Force)> _broken = [];

    // Joints made in the solver: when every joint is, the step before has nothing to make.
    private int _built;

    internal void AddJoint(Joint j)
    {
        j.World = this;
        // Made at the next step, so settings given right after adding the joint are used.
        if (!_joints.Contains(j))
        {
            _joints.Add(j);
        }
    }

    /// <summary>Remakes a joint from its present settings at the next step.</summary>
    internal void Rebuild(Joint j) => TearJoint(j);

    internal void RemoveJoint(Joint j)
    {
        TearJoint(j);
        _joints.Remove(j);
        j.World = null;
    }

    private void TryCreateJoints()
    {
        if (_built == _joints.Count)
        {
            return;
        }
        for (int i = 0; i < _joints.Count; i++)
        {
            TryCreate(_joints[i]);
        }
    }

    private void TryCreate(Joint j)
    {
        if (j.IsBroken || j.OwnBody is not null || !j.IsLive)
        {
            return;
        }
        Rigidbody? own = j.Owner.GetComponent<Rigidbody>();
        if (own?.Body is null || own.World != this)
        {
            return;
        }
        Rigidbody? other = j.ConnectedBody;
        RigidBody otherBody;
        if (other is null)
        {
            otherBody = _world.NullBody;
        }
        else
        {
            if (other.Body is null || other.World != this || other == own)
            {
                return;
            }
            otherBody = other.Body;
        }
        j.OwnBody = own;
        _built++;
        j.JoinedBody = other;
        j.Build(_world, own.Body, otherBody, StepDt);
        j.IgnoresPair = other is not null && !j.EnableCollision;
        if (j.IgnoresPair)
        {
            _filter.IgnoreBodies(own, other!, true);
            DropContactsBetween(own.Body, otherBody);
        }
        own.Body.SetActivationState(true);
    }

    private void TearJoint(Joint j)
    {
        if (j.OwnBody is null)
        {
            return;
        }
        j.Tear(_world);
        if (j.IgnoresPair && j.JoinedBody is not null)
        {
            _filter.IgnoreBodies(j.OwnBody, j.JoinedBody, false);
        }
        j.OwnBody.Body?.SetActivationState(true);
        j.JoinedBody?.Body?.SetActivationState(true);
        j.IgnoresPair = false;
        j.OwnBody = null;
        _built--;
        j.JoinedBody = null;
    }

    private void MeasureJoints(float substepDt)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            Joint j = _joints[i];
            if (j.OwnBody is null || !(j.BreakForce < float.PositiveInfinity))
            {
                continue;
            }
            float f = j.MeasureForce(substepDt);
            if (f > j.BreakForce)
            {
                TearJoint(j);
                j.IsBroken = true;
                _broken.Add((j, f));
            }
        }
    }

    private void DeliverBreaks()
    {
        for (int i = 0; i < _broken.Count; i++)
        {
            (Joint j, float f) = _broken[i];
            _events.JointBreak(j, f);
            j.DestroySelf();
        }
        _broken.Clear();
    }
}
