namespace Lanefall.Platform;

/// <summary>
/// An animator's named values of one kind. An animator holds one or two names, set by every unit in every frame:
/// a short search that tries the same string object first beats hashing the name each time.
/// </summary>
internal sealed class AnimatorParameters<TValue> where TValue : IEquatable<TValue>
{
    private string[] _names = new string[2];
    private TValue[] _values = new TValue[2];
    private int _count;

    /// <summary>Sets the value; false when the name already held it.</summary>
    public bool Set(string name, TValue value)
    {
        var at = IndexOf(name);
        if (at >= 0)
        {
            if (_values[at].Equals(value)) return false;
            _values[at] = value;
            return true;
        }
        if (_count == _names.Length)
        {
            Array.Resize(ref _names, _count * 2);
            Array.Resize(ref _values, _count * 2);
        }
        _names[_count] = name;
        _values[_count++] = value;
        return true;
    }

    public TValue? Get(string name)
    {
        var at = IndexOf(name);
        return at >= 0 ? _values[at] : default;
    }

    private int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (var i = 0; i < _count; i++)
            if (ReferenceEquals(_names[i], name)) return i;
        for (var i = 0; i < _count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
