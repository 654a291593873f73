namespace Lanefall.Platform;

/// <summary>Binary search over creation orders, kept in order beside their components.</summary>
internal static class CreationOrder
{
    /// <summary>The index of <paramref name="order"/>, or the complement of where it would go.</summary>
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
