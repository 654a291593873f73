using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Lanefall.Platform;

/// <summary>
/// A fingerprint of a world's state after a frame, to prove that two runs played the same game bit for bit.
/// The board's part covers every scene object outside the UI (its active flag, layer and the exact bits of
/// its local transform) and every component on it (enabled, and each of its fields of a number, enumeration,
/// flag, vector, rotation, colour or text; a list or array field by its length; a reference to a scene thing
/// by whether it is there), the clock and where the random streams stand. The UI's part covers the same for
/// the objects under a canvas, apart, since the UI may be laid out differently while the board plays the same.
/// </summary>
/// <remarks>
/// World positions follow from the local ones; reading them would bring caches up to date that the run itself
/// leaves stale, so the hash only reads what is stored.
/// </remarks>
public static class StateHash
{
    private static readonly ConcurrentDictionary<Type, Action<Component, StateHasher>> s_plans = new();

    /// <summary>The board's and the UI's hash of <paramref name="world"/> as it is now.</summary>
    public static (ulong Board, ulong UI) Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var board = new StateHasher();
        var ui = new StateHasher();
        board.Add(world.Time.FrameCount);
        board.Add(world.Time.TimeSinceStart);
        board.Add(world.Paused);
        board.Add(world.Random.DrawsTaken);
        board.Add(world.LooksRandom.DrawsTaken);
        board.Add(world.Crypto is SeededCryptoSource seeded ? seeded.BytesTaken : -1L);
        ui.Add(world.Screen.Width);
        ui.Add(world.Screen.Height);
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) AddObject(roots[i], board, ui, inUI: false);
        return (board.Value, ui.Value);
    }

    /// <summary>One line of a hash file: the frame, then the board's and the UI's hash in hexadecimal.</summary>
    public static string Line(World world)
    {
        var (board, ui) = Of(world);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{world.Time.FrameCount} {board:x16} {ui:x16}");
    }

    private static void AddObject(SceneObject o, StateHasher board, StateHasher ui, bool inUI)
    {
        if (o.IsDestroyed) return;
        var components = o.Components;
        if (!inUI)
            for (var i = 0; i < components.Count; i++)
                if (components[i] is RectTransform or Canvas) { inUI = true; break; }
        var h = inUI ? ui : board;
        var t = o.Transform;
        h.Add(0x5C0B1EC7);
        h.Add(o.ActiveSelf);
        h.Add(o.Layer);
        h.Add(t.LocalPosition);
        h.Add(t.LocalRotation);
        h.Add(t.LocalScale);
        h.Add(components.Count);
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            h.Add(c.Enabled);
            PlanOf(c.GetType())(c, h);
        }
        h.Add(t.ChildCount);
        for (var i = 0; i < t.ChildCount; i++) AddObject(t.GetChild(i).GameObject, board, ui, inUI);
    }

    private static Action<Component, StateHasher> PlanOf(Type type) => s_plans.GetOrAdd(type, Build);

    // One compiled walk per component type: reflection for each field of thousands of components every frame
    // would cost more than the frame.
    private static Action<Component, StateHasher> Build(Type type)
    {
        var component = Expression.Parameter(typeof(Component), "c");
        var hasher = Expression.Parameter(typeof(StateHasher), "h");
        var typed = Expression.Variable(type, "t");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(component, type)) };
        body.Add(Expression.Call(hasher, AddMethod(typeof(int))!, Expression.Constant(StableHash(type.FullName ?? type.Name))));
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Metadata order is not promised to be declaration order: sort by name, which is.
            Array.Sort(fields, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
            foreach (var f in fields)
            {
                if (f.IsDefined(typeof(NotHashedAttribute))) continue;
                if (FieldTerm(Expression.Field(typed, f), f.FieldType, hasher) is { } term) body.Add(term);
            }
        }
        var block = Expression.Block([typed], body);
        return Expression.Lambda<Action<Component, StateHasher>>(block, component, hasher).Compile();
    }

    private static Expression? FieldTerm(Expression value, Type type, ParameterExpression hasher)
    {
        if (type.IsEnum) return Expression.Call(hasher, AddMethod(typeof(long))!, Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(type)), typeof(long)));
        if (AddMethod(type) is { } add) return Expression.Call(hasher, add, value);
        if (type == typeof(byte) || type == typeof(sbyte) || type == typeof(short) || type == typeof(ushort) || type == typeof(char) || type == typeof(uint))
            return Expression.Call(hasher, AddMethod(typeof(long))!, Expression.Convert(value, typeof(long)));
        if (type == typeof(ulong)) return Expression.Call(hasher, AddMethod(typeof(long))!, Expression.Convert(value, typeof(long)));
        if (type.IsValueType) return null;
        // A scene thing by whether it is there; a collection by its length; anything else not at all.
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            return Expression.Call(typeof(StateHash).GetMethod(nameof(AddPresence), BindingFlags.NonPublic | BindingFlags.Static)!, hasher, Expression.Convert(value, typeof(object)));
        if (typeof(ICollection).IsAssignableFrom(type))
            return Expression.Call(typeof(StateHash).GetMethod(nameof(AddCount), BindingFlags.NonPublic | BindingFlags.Static)!, hasher, Expression.Convert(value, typeof(ICollection)));
        return null;
    }

    private static MethodInfo? AddMethod(Type type) =>
        typeof(StateHasher).GetMethod(nameof(StateHasher.Add), [type]) is { } m && m.GetParameters()[0].ParameterType == type ? m : null;

    private static void AddPresence(StateHasher h, object? thing) => h.Add(thing switch
    {
        null => 0,
        SceneObject o => o.IsDestroyed ? 1 : 2,
        Component c => c.IsDestroyed ? 1 : 2,
        Transform t => t.GameObject.IsDestroyed ? 1 : 2,
        _ => 3,
    });

    private static void AddCount(StateHasher h, ICollection? items) => h.Add(items?.Count ?? -1);

    private static int StableHash(string s)
    {
        // FNV-1a: string.GetHashCode differs from process to process.
        var h = 2166136261u;
        foreach (var ch in s) h = (h ^ ch) * 16777619u;
        return (int)h;
    }
}
