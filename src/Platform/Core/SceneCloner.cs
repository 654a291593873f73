using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lanefall.Platform;

/// <summary>
/// Copies a live object tree as it is now: names, tags, layers, active flags, local transforms, children in
/// order, and each component with its state. References into the copied tree (objects, transforms,
/// components, and delegates bound to them) point at their copies; references out of it stay as they are.
/// </summary>
/// <remarks>
/// A component's state is what its class shows: its public fields, its field-like events and, for the
/// platform's own components, their public read-write properties. Collections in those fields are copied, and a
/// renderer's material is its own instance. Private fields start fresh, as the class's constructor makes
/// them; a component that has no parameterless constructor cannot be made afresh, so its private fields
/// are copied too (references shared).
/// </remarks>
internal static class SceneCloner
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Assembly PlatformAssembly = typeof(Component).Assembly;
    private static readonly ConcurrentDictionary<Type, Plan> s_plans = new();

    // The maps and lists of a clone, kept for the next one on this thread (a clone inside a clone makes its own).
    [ThreadStatic] private static Map? t_spare;

    public static SceneObject Clone(World world, SceneObject original, Transform? parent)
    {
        var map = t_spare ?? new Map();
        t_spare = null;
        try
        {
            using (world.BeginBatch())
            {
                var root = CopyObject(world, original, parent, map);
                // Components come after the whole tree, so every reference into it has a copy to point at.
                foreach (var (from, to) in map.ObjectPairs)
                {
                    foreach (var c in from.Components)
                    {
                        if (c.IsDestroyed) continue;
                        var copy = NewInstance(c);
                        copy.SetEnabledQuietly(c.Enabled);
                        to.AddComponent(copy);
                        map.Components[c] = copy;
                        map.ComponentPairs.Add((c, copy));
                    }
                }
                foreach (var (from, to) in map.ComponentPairs) CopyState(from, to, map);
                root.Name = original.Name + "(Clone)";
                map.Clear();
                t_spare = map;
                return root;
            }
        }
        catch
        {
            map.Clear();
            throw;
        }
    }

    private sealed class Map
    {
        public readonly Dictionary<SceneObject, SceneObject> Objects = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Component, Component> Components = new(ReferenceEqualityComparer.Instance);
        /// <summary>The copied objects in the order they were copied (the tree's order).</summary>
        public readonly List<(SceneObject From, SceneObject To)> ObjectPairs = [];
        public readonly List<(Component From, Component To)> ComponentPairs = [];

        public void Clear()
        {
            Objects.Clear();
            Components.Clear();
            ObjectPairs.Clear();
            ComponentPairs.Clear();
        }
    }

    private static SceneObject CopyObject(World world, SceneObject from, Transform? parent, Map map)
    {
        var to = new SceneObject(world, from.Name) { Tag = from.Tag, Layer = from.Layer };
        to.Recipe = from.Recipe;
        // Inactive before anything is attached, so nothing under it wakes.
        if (!from.ActiveSelf) to.SetActive(false);
        if (parent is not null) to.Transform.SetParent(parent, worldPositionStays: false);
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        to.Transform.LocalScale = from.Transform.LocalScale;
        map.Objects[from] = to;
        map.ObjectPairs.Add((from, to));
        foreach (var child in from.Transform.Children)
            if (!child.GameObject.IsDestroyed) CopyObject(world, child.GameObject, to.Transform, map);
        return to;
    }

    private static Component NewInstance(Component original)
    {
        var type = original.GetType();
        return Plan.Of(type).CanConstruct
            ? (Component)Activator.CreateInstance(type, nonPublic: true)!
            : (Component)RuntimeHelpers.GetUninitializedObject(type);
    }

    private static void CopyState(Component from, Component to, Map map)
    {
        var plan = Plan.Of(from.GetType());
        CopyFields(plan.Fields, plan.FieldCopies, from, to, map, deep: true);
        CopyFields(plan.SharedFields, plan.SharedFieldCopies, from, to, map, deep: false);
        for (var i = 0; i < plan.Properties.Length; i++)
        {
            if (plan.PropertyCopies[i] is { } copy) copy(from, to);
            else plan.Properties[i].SetValue(to, MapValue(plan.Properties[i].GetValue(from), map, deep: true));
        }
    }

    private static void CopyFields(FieldInfo[] fields, Action<Component, Component>?[] copies, Component from, Component to, Map map, bool deep)
    {
        for (var i = 0; i < fields.Length; i++)
        {
            if (copies[i] is { } copy) copy(from, to);
            else fields[i].SetValue(to, MapValue(fields[i].GetValue(from), map, deep));
        }
    }

    /// <summary>
    /// A direct copy of a value-typed member, which reflection would box at every read and write. Values are not
    /// mapped (only references are), so a plain copy is what the reflective one does.
    /// </summary>
    private static Action<Component, Component>? ValueCopy(Type owner, MemberInfo member)
    {
        var type = member switch
        {
            FieldInfo f when !f.IsInitOnly && !f.IsLiteral => f.FieldType,
            PropertyInfo p => p.PropertyType,
            _ => null,
        };
        if (type is null || !type.IsValueType) return null;
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var read = Expression.MakeMemberAccess(Expression.Convert(from, owner), member);
        var write = Expression.MakeMemberAccess(Expression.Convert(to, owner), member);
        return Expression.Lambda<Action<Component, Component>>(Expression.Assign(write, read), from, to).Compile();
    }

    private static object? MapValue(object? value, Map map, bool deep)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return map.Objects.GetValueOrDefault(o, o);
            case Transform t:
                return map.Objects.TryGetValue(t.GameObject, out var owner) ? owner.Transform : t;
            case Component c:
                return map.Components.GetValueOrDefault(c, c);
            case Delegate d:
                return Rebind(d, map);
            case Material m when deep:
                return m.Clone();
            case Array a when deep:
                {
                    var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                    for (var i = 0; i < a.Length; i++) copy.SetValue(MapValue(a.GetValue(i), map, deep), i);
                    return copy;
                }
            case IList list when deep && value.GetType() is { IsGenericType: true } lt && lt.GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(lt, list.Count)!;
                    foreach (var item in list) copy.Add(MapValue(item, map, deep));
                    return copy;
                }
            default:
                return value;
        }
    }

    // A handler bound to a component of the copied tree is bound to that component's copy.
    private static Delegate? Rebind(Delegate d, Map map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target is Component c && map.Components.TryGetValue(c, out var copy) ? copy : part.Target;
            var bound = ReferenceEquals(target, part.Target) ? part : Delegate.CreateDelegate(part.GetType(), target, part.Method);
            result = Delegate.Combine(result, bound);
        }
        return result;
    }

    private sealed class Plan
    {
        public bool CanConstruct { get; private init; }
        public FieldInfo[] Fields { get; private init; } = [];
        public FieldInfo[] SharedFields { get; private init; } = [];
        public PropertyInfo[] Properties { get; private init; } = [];
        // Beside each member: its direct copy when it holds a value, else null (copied by reflection, mapped).
        public Action<Component, Component>?[] FieldCopies { get; private init; } = [];
        public Action<Component, Component>?[] SharedFieldCopies { get; private init; } = [];
        public Action<Component, Component>?[] PropertyCopies { get; private init; } = [];

        public static Plan Of(Type type) => s_plans.GetOrAdd(type, Make);

        private static Plan Make(Type type)
        {
            var canConstruct = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
            var fields = new List<FieldInfo>();
            var shared = new List<FieldInfo>();
            var properties = new List<PropertyInfo>();
            var chain = new Stack<Type>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType) chain.Push(t);
            foreach (var t in chain)
            {
                var events = t.GetEvents(Declared).Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
                foreach (var f in t.GetFields(Declared).OrderBy(f => f.MetadataToken))
                {
                    if (f.IsPublic || (events.Contains(f.Name) && typeof(Delegate).IsAssignableFrom(f.FieldType))) fields.Add(f);
                    else if (!canConstruct) shared.Add(f);
                }
                if (t.Assembly != PlatformAssembly) continue;
                foreach (var p in t.GetProperties(Declared).OrderBy(p => p.MetadataToken))
                {
                    if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true })
                        properties.Add(p);
                }
            }
            return new Plan
            {
                CanConstruct = canConstruct,
                Fields = [.. fields],
                SharedFields = [.. shared],
                Properties = [.. properties],
                FieldCopies = [.. fields.Select(f => ValueCopy(type, f))],
                SharedFieldCopies = [.. shared.Select(f => ValueCopy(type, f))],
                PropertyCopies = [.. properties.Select(p => ValueCopy(type, p))],
            };
        }
    }
}
