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
        // Only a hidden rim has anything to show again, so only it asks whose units parted.
        if (!_MeshRender.IsAlive() || _MeshRender.Enabled) return;
        var other = collision.GameObject;
        if (!other.IsAlive() || other.Transform.Parent is null || Transform.Parent is null) return;
        var mine = Transform.Parent.GameObject.GetComponentInParent<M_BaseCube>();
        var theirs = other.GetComponentInParent<M_BaseCube>();
        if (mine is null || theirs is null) return;
        if (mine.Master.SameAs(theirs.Master)) BorderJudge();
    }

    // A touching segment hears its neighbours at every physics step. Which of the last two it heard is part of its
    // state, kept as it always was; whose units they are is asked only while the rim is shown, since a hidden rim
    // stays hidden whoever touches it. A neighbour's answer is also kept on the neighbour itself, for every
    // segment that asks it, so one kept answer here is enough.
    [NotHashed]
    private SceneObject? _heard;
    [NotHashed]
    private SceneObject? _heardToo;
    private bool _replaceToo;
    private ParentComponentCache<M_BaseCube> _mine;
    private ParentComponentCache<M_BaseCube> _theirs;

    // A destroyed segment must not keep its neighbours: each kept answer holds a unit, whose segments hold theirs,
    // and the destroyed units of a long run would stay reachable one from the next.
    protected override void OnDestroy()
    {
        _heard = null;
        _heardToo = null;
        _mine = default;
        _theirs = default;
    }

    private void Heard(SceneObject other)
    {
        // Touching neighbours are heard again every step: a reference already kept is not stored again, which
        // would cost a write barrier each time.
        if (ReferenceEquals(_heard, other))
        {
            _replaceToo = true;
            return;
        }
        var first = !ReferenceEquals(_heardToo, other) && !_replaceToo;
        _replaceToo = first;
        if (first) _heard = other;
        else if (!ReferenceEquals(_heardToo, other)) _heardToo = other;
    }

    private void HideIfFriend(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.IsAlive()) return;
        Heard(other);
        if (!_MeshRender.IsAlive() || !_MeshRender.Enabled) return;
        var theirs = _theirs.Get(other);
        var mine = _mine.Get(GameObject);
        if (theirs is null || mine is null) return;
        if (mine.Master.SameAs(theirs.Master)) _MeshRender.Enabled = false;
    }
}
