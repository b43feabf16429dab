using System.Numerics;

namespace Boxwise.Platform;

/// <summary>An oriented box: centre and size in the object's local frame, scaled by its transform.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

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
