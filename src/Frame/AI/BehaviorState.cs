using Lanefall.Platform;

namespace Frame;

/// <summary>
/// A state of a behaviour tree, guarded by the condition under which the tree may move into it from its parent.
/// Its name, for <see cref="BehaviorTree.ChangeState"/>, is the name of its concrete class.
/// </summary>
public class BehaviorState
{
    protected BehaviorState? mParent;
    protected List<BehaviorState> mChildren = [];
    protected SceneObject mMaster;
    protected ActionMachine mAm;
    protected BehaviorCondition mCondition;

    /// <summary>Does not link itself to <paramref name="parent"/>; <see cref="BehaviorTree.AddChild"/> does that.</summary>
    public BehaviorState(SceneObject master, ActionMachine am, BehaviorCondition.EType type, Func<bool>? cdn, BehaviorState? parent)
    {
        mMaster = master;
        mAm = am;
        mParent = parent;
        mCondition = new BehaviorCondition(type, cdn);
    }

    public string Name => GetType().Name;

    public BehaviorState? Parent
    {
        get => mParent;
        set => mParent = value;
    }

    public IReadOnlyList<BehaviorState> Children => mChildren;
    public BehaviorCondition Condition => mCondition;

    public virtual void OnEnter() { }
    public virtual void Update() { }
    public virtual void OnExit() { }

    public bool AddChild(BehaviorState child)
    {
        if (child is null || mChildren.Contains(child)) return false;
        mChildren.Add(child);
        return true;
    }

    public bool DltChild(BehaviorState child)
    {
        var i = mChildren.LastIndexOf(child);
        if (i < 0) return false;
        mChildren.RemoveAt(i);
        return true;
    }

    public bool AddSub(Func<bool> cdn) => mCondition.AddSub(cdn);
    public bool DltSub(Func<bool> cdn) => mCondition.DelSub(cdn);
}
