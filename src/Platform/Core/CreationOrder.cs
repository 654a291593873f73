namespace Lanefall.Platform;

/// <summary>Binary search over components kept in creation order.</summary>
internal static class CreationOrder
{
    /// <summary>The index of the component created as <paramref name="order"/>, or the complement of where it would go.</summary>
    public static int IndexOf<T>(ReadOnlySpan<T> items, int order) where T : Component
    {
        int lo = 0, hi = items.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var o = items[mid].Order;
            if (o == order) return mid;
            if (o < order) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    /// <summary>As <see cref="IndexOf{T}"/>, over creation orders kept beside their components (reading none of them).</summary>
    public static int IndexOf(ReadOnlySpan<int> orders, int order)
    {
        int lo = 0, hi = orders.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var o = orders[mid];
            if (o == order) return mid;
            if (o < order) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
