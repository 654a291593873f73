/*
 * Common ground for actions run by an ActionMachine: it keeps the type key, the machine, the
 * object acted on and that object's components, and offers empty hooks to override. The machine
 * calls Enter when it adds its first action or changes to this one, forwards notifications while
 * it is current, and calls Exit before leaving it.
 */
using Lanefall.Platform;

namespace Frame;

/// <summary>
/// Base of every action. Derived actions override the notifications they need; all of them do nothing here.
/// </summary>
public class ActionState
{
    protected ActionState? mParent;
    protected ActionState? mChild;
    protected EActionType mType;
    protected SceneObject mMaster;
    protected Animator? mAt;
    protected Rigidbody2D? mRb;
    protected Transform? m_trf;
    protected ActionMachine mAm;
    protected CharacterController? m_charCon;

    public ActionState(EActionType type, ActionMachine am, SceneObject master,
        CharacterController? heroCon = null, ActionState? pnt = null, ActionState? cld = null)
    {
        ArgumentNullException.ThrowIfNull(am);
        ArgumentNullException.ThrowIfNull(master);
        mType = type;
        mAm = am;
        mMaster = master;
        // Only this side of the link is stored; the parent's own Child is left as it was.
        mParent = pnt;
        mChild = cld;
        m_charCon = heroCon;
        // Looked up once here, so a component added to the master later is not picked up.
        mRb = master.GetComponent<Rigidbody2D>();
        mAt = master.GetComponent<Animator>();
    }

    public Transform? M_Transform
    {
        set => m_trf = value;
    }

    public ActionState? Parent
    {
        get => mParent;
        set => mParent = value;
    }

    public ActionState? Child
    {
        get => mChild;
        set => mChild = value;
    }

    /// <summary>
    /// ActionMachine files the action under the value read in AddAction; setting it afterwards does
    /// not move that entry.
    /// </summary>
    public EActionType Type
    {
        get => mType;
        set => mType = value;
    }

    public virtual void Enter() { }
    public virtual void Update() { }
    public virtual void Exit() { }
    public virtual void OnAnimationStart() { }
    public virtual void OnAnimationHit(int i) { }
    public virtual void OnAnimationAttack() { }
    public virtual void OnAnimationEnd() { }
    public virtual void OnCollisionEnter(Collision contact) { }
    public virtual void OnCollisionStay(Collision contact) { }
    public virtual void OnCollisionExit(Collision contact) { }
    public virtual void OnTriggerEnter(BoxCollider collider) { }
    public virtual void OnTriggerStay(BoxCollider collider) { }
    public virtual void OnTriggerExit(BoxCollider collider) { }
}
