using Lanefall.Platform;

namespace Frame;

/// <summary>
/// A flat machine of actions keyed by type. Changing the action leaves the old one and enters the new one;
/// the notifications are forwarded to whichever action is current.
/// </summary>
public class ActionMachine
{
    protected SceneObject mMaster;
    protected ActionState? mCurrent;

    // Insertion order matters: deleting an action falls back to the earliest added that remains.
    protected OrderedDictionary<EActionType, ActionState> mActs = [];

    public ActionMachine(SceneObject master)
    {
        ArgumentNullException.ThrowIfNull(master);
        mMaster = master;
    }

    public SceneObject Master => mMaster;
    public ActionState? Current => mCurrent;

    public bool AddAction(ActionState action)
    {
        if (action is null || mActs.ContainsKey(action.Type)) return false;
        mActs.Add(action.Type, action);
        if (mCurrent is null)
        {
            mCurrent = action;
            action.Enter();
        }
        return true;
    }

    public bool ChangeAction(EActionType type)
    {
        if (!mActs.TryGetValue(type, out var next)) return false;
        mCurrent?.Exit();
        // Current before Enter, so that an Enter may itself change the action and have the last word.
        mCurrent = next;
        next.Enter();
        return true;
    }

    /// <summary>Reserved for a second kind of state; changes nothing.</summary>
    public bool ChangeAction(Pstate state)
    {
        _ = state;
        return true;
    }

    public bool DeleteAction(EActionType type)
    {
        if (!mActs.TryGetValue(type, out var action)) return false;
        if (ReferenceEquals(action, mCurrent)) action.Exit();
        mActs.Remove(type);
        // The fallback is not entered; with nothing left there is no current action.
        mCurrent = mActs.Count > 0 ? mActs.GetAt(0).Value : null;
        return true;
    }

    public virtual void Enter() => mCurrent?.Enter();
    public virtual void Update() => mCurrent?.Update();
    public virtual void Exit() => mCurrent?.Exit();
    public virtual void OnAnimationStart() => mCurrent?.OnAnimationStart();
    public virtual void OnAnimationHit(int i) => mCurrent?.OnAnimationHit(i);
    public virtual void OnAnimationEnd() => mCurrent?.OnAnimationEnd();
    public virtual void OnCollisionEnter(Collision contact) => mCurrent?.OnCollisionEnter(contact);
    public virtual void OnCollisionStay(Collision contact) => mCurrent?.OnCollisionStay(contact);
    public virtual void OnCollisionExit(Collision contact) => mCurrent?.OnCollisionExit(contact);
}
