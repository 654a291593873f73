namespace Lanefall.Platform;

/// <summary>The index of a world's singleton of <typeparamref name="T"/>, the same in every world.</summary>
internal static class SingletonKey<T> where T : class
{
    public static readonly int Index = World.NextSingletonKey();
}
