using Lanefall.Platform;

namespace Frame;

/// <summary>
/// A tree of behaviour states with one current state. It moves down one level on <see cref="StateJudge"/>,
/// jumps by name on <see cref="ChangeState"/> and goes back to the root on <see cref="ChangeToRoot"/>; in
/// each move the old state is left and the new one entered before the new one becomes current.
/// </summary>
public class BehaviorTree
{
    protected BehaviorState mRoot;
    protected BehaviorState mCurrent;
    protected SceneObject mMaster;
    protected ActionMachine mAm;
    protected List<BehaviorState> mAll = [];

    public BehaviorTree(SceneObject master, ActionMachine am, BehaviorState root)
    {
        mMaster = master;
        mAm = am;
        mRoot = root ?? throw new ArgumentException("BehaviorTree root is null!");
        mAll.Add(root);
        mCurrent = root;
    }

    public BehaviorState Root => mRoot;
    public BehaviorState Current => mCurrent;
    public SceneObject Master => mMaster;
    public ActionMachine Am => mAm;

    public bool AddChild(BehaviorState p, BehaviorState c)
    {
        if (p is null || c is null || !mAll.Contains(p) || mAll.Contains(c)) return false;
        p.AddChild(c);
        c.Parent = p;
        mAll.Add(c);
        return true;
    }

    /// <summary>
    /// Unlinks <paramref name="c"/> from its parent and the tree; its descendants stay registered. The root
    /// cannot be removed, as the tree always has one.
    /// </summary>
    public bool DltChild(BehaviorState c)
    {
        if (c is null || ReferenceEquals(c, mRoot) || !mAll.Contains(c)) return false;
        c.Parent?.DltChild(c);
        mAll.Remove(c);
        return true;
    }

    public void OnEnter() => mCurrent.OnEnter();
    public void Update() => mCurrent.Update();
    public void OnExit() => mCurrent.OnExit();

    public void StateJudge()
    {
        var children = mCurrent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Condition.Result()) continue;
            MoveTo(child);
            return;
        }
    }

    /// <summary>Enters the last-added state whose class is named <paramref name="stateName"/>; false when none is.</summary>
    public bool ChangeState(string stateName)
    {
        BehaviorState? match = null;
        foreach (var s in mAll)
            if (string.Equals(s.Name, stateName, StringComparison.Ordinal)) match = s;
        if (match is null) return false;
        MoveTo(match);
        return true;
    }

    public void ChangeToRoot() => MoveTo(mRoot);

    private void MoveTo(BehaviorState next)
    {
        mCurrent.OnExit();
        next.OnEnter();
        mCurrent = next;
    }
}
