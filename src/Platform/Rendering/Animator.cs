namespace Lanefall.Platform;

/// <summary>Holds named animation parameters that character bodies read to choose their pose.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>Seconds since the last parameter change, so poses can restart their motion.</summary>
    public float TimeInState { get; private set; }

    public void SetInteger(string name, int value)
    {
        if (_ints.TryGetValue(name, out var old) && old == value) return;
        _ints[name] = value;
        TimeInState = 0f;
    }

    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    public void SetBool(string name, bool value)
    {
        if (_bools.TryGetValue(name, out var old) && old == value) return;
        _bools[name] = value;
        TimeInState = 0f;
    }

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    protected internal override void Update() => TimeInState += World.Time.DeltaTime;
}
