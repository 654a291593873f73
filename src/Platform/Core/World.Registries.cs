using System.Runtime.CompilerServices;

namespace Lanefall.Platform;

// Registries: the live components of each type asked for, and the one instance of each singleton.
public sealed partial class World
{
    private readonly Dictionary<Type, TypeRegistry> _registries = [];
    private readonly Dictionary<Type, ConcreteType> _concreteTypes = [];

    // Indexed by type (SingletonKey): units ask for a manager in every frame, and an array slot hashes nothing.
    private object?[] _singletons = new object?[16];
    private static int s_singletonKeys;

    /// <summary>The one instance of <typeparamref name="T"/> in this world, made on first request.</summary>
    public T Singleton<T>(Func<T> create) where T : class
    {
        var key = SingletonKey<T>.Index;
        if (key < _singletons.Length && _singletons[key] is { } existing) return Unsafe.As<T>(existing);
        var made = create();
        StoreSingleton(key, made);
        return made;
    }

    /// <summary>The one instance of <typeparamref name="T"/> in this world, made on first request for this world.</summary>
    public T Singleton<T>(Func<World, T> create) where T : class
    {
        var key = SingletonKey<T>.Index;
        if (key < _singletons.Length && _singletons[key] is { } existing) return Unsafe.As<T>(existing);
        var made = create(this);
        StoreSingleton(key, made);
        return made;
    }

    public void SetSingleton<T>(T? value) where T : class => StoreSingleton(SingletonKey<T>.Index, value);

    private void StoreSingleton(int key, object? value)
    {
        if (key >= _singletons.Length) Array.Resize(ref _singletons, Math.Max(key + 1, _singletons.Length * 2));
        _singletons[key] = value;
    }

    internal static int NextSingletonKey() => Interlocked.Increment(ref s_singletonKeys) - 1;

    /// <summary>All live components of a type on active objects, in creation order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the live components of a type on active objects, in
    /// creation order. Reusing one list, a caller that looks every frame allocates nothing.
    /// </summary>
    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var registry = RegistryOf(typeof(T));
        registry.Sweep();
        var items = registry.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) into.Add(Unsafe.As<T>(c));
        }
    }

    private TypeRegistry RegistryOf(Type type)
    {
        if (_registries.TryGetValue(type, out var registry)) return registry;
        // Found through the scene, which holds every live component: the world keeps no list of them all, which
        // would have to be swept of the many that a crowded board destroys.
        registry = new TypeRegistry(type);
        foreach (var root in _roots) CollectInto(registry.Items, root, type);
        registry.Items.Sort(s_byCreation);
        _registries[type] = registry;
        // Registries are listed in the order they were started, the new one last.
        foreach (var known in _concreteTypes.Values)
            if (type.IsAssignableFrom(known.Type)) known.Registries = [.. known.Registries, registry];
        return registry;
    }

    private static readonly Comparison<Component> s_byCreation = static (a, b) => a.Order.CompareTo(b.Order);

    private static void CollectInto(List<Component> items, SceneObject obj, Type type)
    {
        foreach (var c in obj.Components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) items.Add(c);
        foreach (var child in obj.Transform.Children) CollectInto(items, child.GameObject, type);
    }

    /// <summary>The frame steps and registries of a component of this concrete type.</summary>
    private ConcreteType ConcreteTypeOf(Type concrete)
    {
        if (_concreteTypes.TryGetValue(concrete, out var found)) return found;
        var list = new List<TypeRegistry>();
        foreach (var r in _registries.Values)
            if (r.Type.IsAssignableFrom(concrete)) list.Add(r);
        found = new ConcreteType(concrete, ComponentHookCache.Of(concrete), [.. list]);
        _concreteTypes[concrete] = found;
        return found;
    }
}
