using System.Collections.Concurrent;
using System.Reflection;

namespace Lanefall.Platform;

/// <summary>
/// Which contact methods a component type overrides. As in common engines, the physics step calls only components
/// that define a contact method, so that colliders, bodies and renderers in a busy scene cost nothing to skip.
/// </summary>
internal static class ContactListeners
{
    public const int CollisionEnter = 1 << 0;
    public const int CollisionStay = 1 << 1;
    public const int CollisionExit = 1 << 2;
    public const int TriggerEnter = 1 << 3;
    public const int TriggerStay = 1 << 4;
    public const int TriggerExit = 1 << 5;

    // Worlds may run side by side on several threads.
    private static readonly ConcurrentDictionary<Type, int> s_masks = new();

    public static int MaskOf(Component component) => s_masks.GetOrAdd(component.GetType(), Compute);

    private static int Compute(Type type)
    {
        var mask = 0;
        if (Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision))) mask |= CollisionEnter;
        if (Overrides(type, nameof(Component.OnCollisionStay), typeof(Collision))) mask |= CollisionStay;
        if (Overrides(type, nameof(Component.OnCollisionExit), typeof(Collision))) mask |= CollisionExit;
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(BoxCollider))) mask |= TriggerEnter;
        if (Overrides(type, nameof(Component.OnTriggerStay), typeof(BoxCollider))) mask |= TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerExit), typeof(BoxCollider))) mask |= TriggerExit;
        return mask;
    }

    private static bool Overrides(Type type, string name, Type parameter)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [parameter]);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
