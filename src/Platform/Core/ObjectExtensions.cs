using System.Diagnostics.CodeAnalysis;

namespace Lanefall.Platform;

/// <summary>The one test for "absent": null, or destroyed.</summary>
public static class ObjectExtensions
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.GameObject.IsDestroyed;

    /// <summary>Identity comparison in which destroyed objects are absent (equal to null and to nothing else).</summary>
    public static bool SameAs(this SceneObject? a, SceneObject? b)
    {
        var aa = a.IsAlive() ? a : null;
        var bb = b.IsAlive() ? b : null;
        return ReferenceEquals(aa, bb);
    }

    /// <summary>The object itself while alive, null once destroyed; for use with ?. and ??.</summary>
    public static T? OrNull<T>(this T? component) where T : Component => component.IsAlive() ? component : null;

    public static SceneObject? OrNull(this SceneObject? obj) => obj.IsAlive() ? obj : null;

    /// <summary>Drops absent entries from a list in place.</summary>
    public static int RemoveAbsent<T>(this List<T?> list) where T : Component => list.RemoveAll(c => !c.IsAlive());
}
