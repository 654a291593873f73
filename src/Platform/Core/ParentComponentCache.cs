namespace Lanefall.Platform;

/// <summary>
/// A kept answer of <see cref="SceneObject.GetComponentInParent{T}"/>, for code that asks it of the same object
/// over and over (a contact handler at every physics step): it is looked up again only when the object asked about
/// is another one, or when the object or one of the ancestors the answer was found through has changed its
/// components or its parent since.
/// </summary>
public struct ParentComponentCache<T> where T : class
{
    private SceneObject? _from;
    private SceneObject? _foundOn;
    private T? _found;
    private long _stamp;

    /// <summary>The object the kept answer is for (null before the first look-up).</summary>
    public readonly SceneObject? From => _from;

    public T? Get(SceneObject from)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (ReferenceEquals(from, _from) && Holds(from, _foundOn, _stamp)) return _found;
        _from = from;
        // Another cache may have asked the same of this object: its answer holds on the same terms as one's own.
        if (from.ParentLookupType == typeof(T) && Holds(from, from.ParentLookupFoundOn, from.ParentLookupStamp))
        {
            _stamp = from.ParentLookupStamp;
            _found = (T?)from.ParentLookupFound;
            _foundOn = from.ParentLookupFoundOn;
            return _found;
        }
        _stamp = from.World.StructureStamp;
        _found = null;
        _foundOn = null;
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is null) continue;
            _found = c;
            _foundOn = t.GameObject;
            break;
        }
        from.ParentLookupType = typeof(T);
        from.ParentLookupFound = _found;
        from.ParentLookupFoundOn = _foundOn;
        from.ParentLookupStamp = _stamp;
        return _found;
    }

    // Unchanged objects keep their parents, so the walk goes up the same path as the look-up did.
    private static bool Holds(SceneObject from, SceneObject? foundOn, long stamp)
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (o.StructureStamp > stamp) return false;
            if (ReferenceEquals(o, foundOn)) return true;
        }
        return foundOn is null;
    }
}
