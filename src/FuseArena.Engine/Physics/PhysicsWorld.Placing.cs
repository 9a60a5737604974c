using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

// Poses code writes to bodies: a step-sized move of an awake body goes the way the solver's own
// integrator moves bodies, a real teleport through the solver's setters.
public sealed partial class PhysicsWorld
{
    /// <summary>The farthest a body may be moved, in units, and still count as moving on rather than teleporting.</summary>
    private const float StepSizedDistance = 0.5f;

    /// <summary>
    /// Puts the solver's body at a pose code gave it. Each of the solver's setters also clears the body's
    /// contacts and takes its shapes out of the broadphase tree and puts them back, with two scans of the
    /// tree: right for a teleport, and a cost that grows with the crowd when characters turn and follow
    /// every frame. A step-sized move of an awake body is written into the body's data instead, as the
    /// integrator moves it within a step: its contacts stay for the next step to update, and only a shape
    /// that left its enlarged box in the tree is put back in the tree now.
    /// </summary>
    private void MoveBody(RigidBody b, ref RigidBodyData d, in JVector position, in JQuaternion orientation)
    {
        bool turns = d.Orientation != orientation;
        if (!turns && d.Position == position)
        {
            return;
        }
        if (IsStepSized(b, ref d, position, orientation, turns))
        {
            d.Position = position;
            d.Orientation = orientation;
            if (turns && d.MotionType == MotionType.Dynamic && (d.AllowedMotion & MotionAxes.Angular) != MotionAxes.None)
            {
                // A body free to turn has its inertia turned with it; a locked one has none to turn.
                JMatrix rotation = JMatrix.CreateFromQuaternion(orientation);
                JSymmetricMatrix inverseInertia = b.InverseInertia;
                JSymmetricMatrix.Transform(in inverseInertia, in rotation, out d.InverseInertiaWorld);
            }
            RefitShapes(b);
            // A moved body counts as moving for the sleep clock, as the setters have it.
            b.SetActivationState(true);
            return;
        }
        // The setter clears contacts and refits the shapes: one call does the whole teleport, moved or turned.
        d.Position = position;
        b.Orientation = orientation;
    }

    private static bool IsStepSized(RigidBody b, ref RigidBodyData d, in JVector position, in JQuaternion orientation, bool turns)
    {
        // A sleeping body's shapes are not refitted by the step, a static body's move wakes what it
        // holds up, and a body with swept bounds has them from its velocity: those keep the full path.
        if (!d.IsActive || d.MotionType == MotionType.Static || b.EnableCcd)
        {
            return false;
        }
        // Some turns of a dynamic body are held back per axis, which only the setters work into its inertia.
        MotionAxes turning = d.AllowedMotion & MotionAxes.Angular;
        if (turns && d.MotionType == MotionType.Dynamic && turning != MotionAxes.None && turning != MotionAxes.Angular)
        {
            return false;
        }
        return (position - d.Position).LengthSquared() <= StepSizedDistance * StepSizedDistance &&
               float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W);
    }

    /// <summary>
    /// Gives each shape its box at the body's new pose, so queries before the next step find it where it
    /// is; a shape that left the enlarged box it has in the tree is put back in the tree, as the step
    /// itself would, so the next step's pairs include what it now overlaps.
    /// </summary>
    private void RefitShapes(RigidBody b)
    {
        DynamicTree tree = _world.DynamicTree;
        ReadOnlyList<RigidBodyShape> shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            RigidBodyShape s = shapes[i];
            s.UpdateWorldBoundingBox();
            if (!tree.Nodes[((IDynamicTreeProxy)s).NodePtr].ExpandedBox.Contains(s.WorldBoundingBox))
            {
                tree.Update(s);
            }
        }
    }
}
