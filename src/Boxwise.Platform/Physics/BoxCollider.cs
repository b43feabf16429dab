using System.Numerics;

namespace Boxwise.Platform;

/// <summary>An oriented box: centre and size in the object's local frame, scaled by its transform.</summary>
public sealed class BoxCollider : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            if (IsRegistered) World.Physics.MarkMoved(this);
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            if (IsRegistered) World.Physics.MarkMoved(this);
        }
    }

    // Kept by the physics world: where the collider is filed and when it needs filing again.
    internal bool IsRegistered { get; set; }
    internal long Order { get; set; }
    internal bool IsMoved { get; set; }
    internal bool IsFiled { get; set; }
    internal bool IsLarge { get; set; }
    internal CellRange Cells { get; set; }
    internal Vector3 BoundsMin { get; set; }
    internal Vector3 BoundsMax { get; set; }
    internal int Stamp { get; set; }

    protected internal override void Awake() => World.Physics.Register(this);
    protected internal override void OnDestroy() => World.Physics.Unregister(this);

    /// <summary>Queries see it only while enabled on an active object.</summary>
    public bool Queryable => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The world centre of the box.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);
}

public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}
