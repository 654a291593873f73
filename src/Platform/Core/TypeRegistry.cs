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
        Items.RemoveAll(static c => c.IsDestroyed);
        Dead = 0;
    }
}
