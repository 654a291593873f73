/*
 * Records a ray hit; the object and transform are read through the collider, null in a default
 * value.
 */
using System.Numerics;

namespace Lanefall.Platform;

public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, float Distance, Vector3 Normal)
{
    public SceneObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
