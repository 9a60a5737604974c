using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace FuseArena.Engine;

/// <summary>
/// A solid or trigger volume of its object. It joins the rigid body on its object or the nearest
/// parent's; with none it stands still as part of the world. Its size follows the object's scale
/// at the moment it is enabled.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape's centre from the object, in the object's local space.</summary>
    public Vec3 Center;

    [Stored]
    private bool _isTrigger;

    [Stored]
    private float _friction = 0.6f;

    [Stored]
    private float _restitution;

    /// <summary>A trigger reports what enters and leaves it and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            World?.OnColliderChanged(this);
        }
    }

    /// <summary>Friction of the surface; a body with several colliders uses its first solid one's.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? Math.Max(0f, value) : _friction;
            World?.OnMaterialChanged(this);
        }
    }

    /// <summary>Bounciness in [0, 1]; two touching surfaces bounce as much as the bouncier one.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _restitution;
            World?.OnMaterialChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null when it is part of the still world.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>World-space bounds of the shape; a point at the object while the collider is not in a world.</summary>
    public Aabb Bounds
    {
        get
        {
            if (Shape is null)
            {
                return new Aabb(Owner.Transform.Position, Vec3.Zero);
            }
            var box = Shape.WorldBoundingBox;
            return Aabb.FromMinMax(box.Min, box.Max);
        }
    }

    internal PhysicsWorld? World { get; set; }

    internal ColliderShape? Shape { get; set; }

    /// <summary>The world's still body that carries this collider when no rigid body does.</summary>
    internal RigidBody? StaticBody { get; set; }

    /// <summary>Stable number within a world, for pair lookups and a repeatable order.</summary>
    internal int Id { get; set; }

    internal int IgnoreCount { get; set; }

    internal int SyncedVersion { get; set; }

    internal int SyncedLayer { get; set; }

    /// <summary>In its world's list of colliders, perhaps still waiting for the sweep after leaving it.</summary>
    internal bool Listed { get; set; }

    internal int LayerBit => 1 << (Owner.Layer & 31);

    /// <summary>Builds the shape in world units for the given world scale, with any fixed rotation of its own.</summary>
    internal abstract RigidBodyShape CreateShape(Vec3 scale, out Quat shapeRotation);

    protected internal override void OnEnable() => Scene.GetSystem<PhysicsWorld>().AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    internal static float Positive(float v, float fallback) => float.IsFinite(v) && v > 1e-4f ? v : fallback;
}
