namespace Lanefall.Platform;

/// <summary>Holds named animation parameters that character bodies read to choose their pose.</summary>
public sealed class Animator : Component
{
    private readonly AnimatorParameters<int> _ints = new();
    private readonly AnimatorParameters<bool> _bools = new();

    /// <summary>Seconds since the last parameter change, so poses can restart their motion.</summary>
    public float TimeInState { get; private set; }

    public void SetInteger(string name, int value)
    {
        if (_ints.Set(name, value)) TimeInState = 0f;
    }

    public int GetInteger(string name) => _ints.Get(name);

    public void SetBool(string name, bool value)
    {
        if (_bools.Set(name, value)) TimeInState = 0f;
    }

    public bool GetBool(string name) => _bools.Get(name);

    protected internal override void Update() => TimeInState += World.Time.DeltaTime;
}
