namespace Frame;

/// <summary>
/// A guard made of condition callbacks that must all hold (<see cref="EType.And"/>) or of which one must
/// hold (<see cref="EType.Or"/>). Evaluation stops as soon as the outcome is fixed, so callbacks with side
/// effects only run when they can still matter.
/// </summary>
public class BehaviorCondition
{
    public enum EType
    {
        And = 0,
        Or = 1,
    }

    protected EType mType;
    protected List<Func<bool>> mSubCondition = [];

    public BehaviorCondition(EType type, Func<bool>? con)
    {
        mType = type;
        if (con is not null) mSubCondition.Add(con);
    }

    public EType Type => mType;

    /// <summary>Refused when the same callback (same method on the same target) is already there.</summary>
    public bool AddSub(Func<bool> con)
    {
        if (con is null || mSubCondition.Contains(con)) return false;
        mSubCondition.Add(con);
        return true;
    }

    public bool DelSub(Func<bool> con) => con is not null && mSubCondition.Remove(con);

    public bool Result()
    {
        if (mType == EType.And)
        {
            var result = true;
            for (var i = 0; i < mSubCondition.Count && result; i++) result = mSubCondition[i]();
            return result;
        }
        else
        {
            var result = false;
            for (var i = 0; i < mSubCondition.Count && !result; i++) result = mSubCondition[i]();
            return result;
        }
    }
}
