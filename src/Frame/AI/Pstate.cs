namespace Frame;

/// <summary>Types the second <see cref="ActionMachine.ChangeAction(Pstate)"/> overload; it has no values yet.</summary>
#pragma warning disable CA1008 // no values at all, so no zero value either
public enum Pstate
#pragma warning restore CA1008
{
}
