namespace Frame;

/// <summary>
/// A type-wide pool of plain objects: returned objects wait on a stack (last in, first out) up to
/// <see cref="maxCount"/>; beyond that they are cleaned up and dropped.
/// </summary>
public static class ObjectPool<T> where T : IObject, new()
{
    private static readonly Stack<T> pool = new();
    private static int totalCreated;

    /// <summary>How many spares are kept. Lowering it does not shrink the stack already there.</summary>
    public static int maxCount { get; set; } = 300;

    public static T GetObj()
    {
        if (!pool.TryPop(out var obj))
        {
            obj = new T();
            totalCreated++;
        }
        obj.Reset();
        return obj;
    }

    public static void Recycle(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.CleanUp();
        if (pool.Count < maxCount) pool.Push(obj);
    }

    public static int GetTotalCreated() => totalCreated;

    public static int GetSize() => pool.Count;

    public static void Cleanup()
    {
        pool.Clear();
        totalCreated = 0;
    }
}
