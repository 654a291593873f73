namespace Frame;

/// <summary>
/// A type-wide pool of plain objects: returned objects wait on a stack (last in, first out) up to
/// <see cref="maxCount"/>; beyond that they are cleaned up and dropped. Each thread has its own pool, so that
/// worlds running side by side on their own threads never hand each other objects.
/// </summary>
public static class ObjectPool<T> where T : IObject, new()
{
    [ThreadStatic] private static Stack<T>? pool;
    [ThreadStatic] private static int totalCreated;
    [ThreadStatic] private static int? _maxCount;

    private static Stack<T> Pool => pool ??= new Stack<T>();

    /// <summary>How many spares are kept. Lowering it does not shrink the stack already there.</summary>
    public static int maxCount
    {
        get => _maxCount ?? 300;
        set => _maxCount = value;
    }

    public static T GetObj()
    {
        if (!Pool.TryPop(out var obj))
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
        if (Pool.Count < maxCount) Pool.Push(obj);
    }

    public static int GetTotalCreated() => totalCreated;

    public static int GetSize() => Pool.Count;

    public static void Cleanup()
    {
        Pool.Clear();
        totalCreated = 0;
    }
}
