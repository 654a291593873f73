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
        if (ReferenceEquals(from, _from) && Holds(from)) return _found;
        _from = from;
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
        return _found;
    }

    // Unchanged objects keep their parents, so the walk goes up the same path as the look-up did.
    private readonly bool Holds(SceneObject from)
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (o.StructureStamp > _stamp) return false;
            if (ReferenceEquals(o, _foundOn)) return true;
        }
        return _foundOn is null;
    }
}
