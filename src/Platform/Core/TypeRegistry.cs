using System.Runtime.InteropServices;

namespace Lanefall.Platform;

/// <summary>The components of one type (and its derived types) in a world, in creation order; destroyed ones are swept out now and then.</summary>
internal sealed class TypeRegistry(Type type)
{
    public Type Type { get; } = type;
    public List<Component> Items { get; } = [];
    public int Dead { get; set; }

    public void Sweep()
    {
        if (Dead < 64 || Dead < Items.Count / 4) return;
        RemoveDestroyed(Items);
        Dead = 0;
    }

    /// <summary>Drops destroyed components, keeping the order of the rest (a plain loop: no call per item).</summary>
    public static void RemoveDestroyed(List<Component> items)
    {
        var span = CollectionsMarshal.AsSpan(items);
        var kept = 0;
        for (var i = 0; i < span.Length; i++)
        {
            var c = span[i];
            if (!c.IsDestroyed) span[kept++] = c;
        }
        items.RemoveRange(kept, span.Length - kept);
    }
}
