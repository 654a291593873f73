using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// One outline segment of a unit. It hides while it touches a unit of the same owner, so that a group of
/// friendly units shows one outline around its outer edge.
/// </summary>
public sealed class M_BorderJudge : Component
{
    public MeshRenderer? _MeshRender;

    public void BorderJudge()
    {
        if (_MeshRender.IsAlive()) _MeshRender.Enabled = true;
    }

    protected override void OnCollisionEnter(Collision collision) => HideIfFriend(collision);

    protected override void OnCollisionStay(Collision collision) => HideIfFriend(collision);

    protected override void OnCollisionExit(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.IsAlive() || other.Transform.Parent is null || Transform.Parent is null) return;
        var mine = Transform.Parent.GameObject.GetComponentInParent<M_BaseCube>();
        var theirs = other.GetComponentInParent<M_BaseCube>();
        if (mine is null || theirs is null) return;
        if (mine.Master.SameAs(theirs.Master)) BorderJudge();
    }

    // A touching segment asks at every physics step whose units the two sides are. It touches one neighbour at a
    // time, or two where the field is crowded: two kept answers for the other side, the older one replaced. Where
    // it is packed tight a segment touches up to four at once, so an answer replaced goes to the spares and comes
    // back from there, rather than being asked afresh at every step.
    private ParentComponentCache<M_BaseCube> _mine;
    private ParentComponentCache<M_BaseCube> _theirs;
    private ParentComponentCache<M_BaseCube> _theirsToo;
    private ParentComponentCache<M_BaseCube> _spare;
    private ParentComponentCache<M_BaseCube> _spareToo;
    private bool _replaceToo;

    // A destroyed segment must not keep its neighbours: each kept answer holds a unit, whose segments hold theirs,
    // and the destroyed units of a long run would stay reachable one from the next.
    protected override void OnDestroy()
    {
        _mine = default;
        _theirs = default;
        _theirsToo = default;
        _spare = default;
        _spareToo = default;
    }

    private M_BaseCube? Theirs(SceneObject other)
    {
        var first = ReferenceEquals(_theirs.From, other) || (!ReferenceEquals(_theirsToo.From, other) && !_replaceToo);
        _replaceToo = first;
        return first ? Answer(ref _theirs, other) : Answer(ref _theirsToo, other);
    }

    // The slot's answer for other: a spare's if it holds one, the slot's own answer kept as the newest spare.
    private M_BaseCube? Answer(ref ParentComponentCache<M_BaseCube> slot, SceneObject other)
    {
        if (slot.From is not null && !ReferenceEquals(slot.From, other))
        {
            if (ReferenceEquals(_spare.From, other)) (slot, _spare) = (_spare, slot);
            else if (ReferenceEquals(_spareToo.From, other)) (slot, _spareToo) = (_spareToo, slot);
            else
            {
                _spareToo = _spare;
                _spare = slot;
            }
        }
        return slot.Get(other);
    }

    private void HideIfFriend(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.IsAlive()) return;
        var theirs = Theirs(other);
        var mine = _mine.Get(GameObject);
        if (theirs is null || mine is null) return;
        if (mine.Master.SameAs(theirs.Master) && _MeshRender.IsAlive()) _MeshRender.Enabled = false;
    }
}
