namespace Frame;

/// <summary>Types the second <see cref="ActionMachine.ChangeAction(Pstate)"/> overload; it has no values yet.</summary>
public enum Pstate
{
}
