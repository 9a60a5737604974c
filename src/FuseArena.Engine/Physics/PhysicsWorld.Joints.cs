using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

// Joints: made at the step after they are added, torn when a body goes, and broken when pulled
// harder than their break force.
public sealed partial class PhysicsWorld
{
    private readonly List<(Joint Joint, float Force)> _broken = [];

    // Joints not yet made in the solver, in the order of the joint list: the step before makes these alone
    // rather than walking every joint of every ragdoll while one hand waits for its bomb.
    private readonly List<Joint> _pending = [];
    private long _taken;

    internal void AddJoint(Joint j)
    {
        j.World = this;
        // Made at the next step, so settings given right after adding the joint are used.
        if (!_joints.Contains(j))
        {
            _joints.Add(j);
            j.Taken = ++_taken;
            Pend(j);
        }
    }

    /// <summary>Remakes a joint from its present settings at the next step.</summary>
    internal void Rebuild(Joint j) => TearJoint(j);

    internal void RemoveJoint(Joint j)
    {
        TearJoint(j);
        _joints.Remove(j);
        if (j.IsPending)
        {
            _pending.Remove(j);
            j.IsPending = false;
        }
        j.World = null;
    }

    private void TryCreateJoints()
    {
        // Making a joint tears none and adds none, so the list holds still while it is walked.
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            Joint j = _pending[i];
            TryCreate(j);
            if (j.OwnBody is null)
            {
                _pending[kept++] = j;
            }
            else
            {
                j.IsPending = false;
            }
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    /// <summary>Puts a joint not made in the solver among those to make, where it stands in the joint list.</summary>
    private void Pend(Joint j)
    {
        if (j.IsPending)
        {
            return;
        }
        j.IsPending = true;
        int at = _pending.Count;
        while (at > 0 && _pending[at - 1].Taken > j.Taken)
        {
            at--;
        }
        _pending.Insert(at, j);
    }

    private void ClearJoints()
    {
        foreach (Joint j in _pending)
        {
            j.IsPending = false;
        }
        _pending.Clear();
        _joints.Clear();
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
        j.JoinedBody = null;
        Pend(j);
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
