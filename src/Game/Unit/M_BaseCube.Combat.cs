/*
 * Decides what becomes of a unit when it touches a wall or an enemy unit, and plays out its end.
 * OnContact is the way in: a wall strike ends the unit at once, while an enemy contact leads to
 * BeBattle, to Down or to nothing. BeBattle and Down set the state and release or engage the
 * piece, then hand over to stepped routines that wait, play effects and finally take the unit out
 * of its piece. Fights end in BaseCubePool and falls in destruction, and both set isDead only at
 * that last step. Win and Lost are the separate reactions to the end of a game.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game;

// Contacts, fights, falls, wall strikes and the end-of-game reactions.
public sealed partial class M_BaseCube
{
    protected override void OnCollisionEnter(Collision collision) => OnContact(collision);

    /// <summary>The unit's contact handler, run when a contact begins.</summary>
    public void OnContact(Collision collision)
    {
        if (!GameManager.IsStateGame) return;
        var other = collision.GameObject;
        if (!other.IsAlive()) return;
        // Units of one piece share a parent, so neighbours inside it do not react to each other.
        if (Transform.Parent == other.Transform.Parent) return;
        // Down also sets WaitTheLoose, so a falling unit starts no fight or wall strike of its own
        // while in that state.
        if (M_State is EBaseCubeState.InTheWaitArea or EBaseCubeState.WaitTheLoose) return;

        if (other.CompareTag("Wall"))
        {
            var wall = other.GetComponentInParent<M_Wall>();
            if (wall is null) return;
            // A unit passes over its own side's wall; a wall without a Master is still struck.
            if (wall.Master is not null && wall.Master == Owner) return;
            Piece?.BeBackLoose();
            WallHit(Transform.Position);
            GameObject.Destroy();
            // With its collider off, the spent unit cannot strike the wall a second time; one unit
            // costs the wall one BeAttack of 1.
            var own = GetComponent<BoxCollider>();
            if (own is not null) own.Enabled = false;
            wall.BeAttack(1, Transform.Position);
            return;
        }

        var enemy = other.GetComponent<M_BaseCube>();
        if (enemy is null) return;
        // The piece hears of the contact before the checks below, so it is also told about
        // friendly and dead units.
        Piece?.OnContact(collision);
        if (enemy.isDead) return;
        if (enemy.Master.SameAs(Master)) return;
        // Only this unit's fate is settled here. With neither side isUnconquere it fights.
        if (!isUnconquere && !enemy.isUnconquere)
        {
            HitBy(enemy);
            Spark(enemy);
            BeBattle();
        }
        else if (!isUnconquere || enemy.isUnconquere)
        {
            HitBy(enemy);
            Impact(enemy);
            Down();
        }
    }

    /// <summary>Starts a fight: the unit dies 1.4 s later.</summary>
    public void BeBattle()
    {
        var piece = Piece;
        // Without a piece there is no fight to hold, so the unit goes back to the pool at once.
        if (piece is null)
        {
            BaseCubePool.Instance.Recycle(GameObject);
            return;
        }
        piece.BeBattle();
        M_State = EBaseCubeState.Battle;
        if (CharacterShown) Character_Atr?.SetInteger("State", 2);
        StartCoroutine("I_BeOverBattle", this, I_BeOverBattle);
        if (!_spent) StartCoroutine("I_FightLook", this, I_FightLook);
    }

    // The shot 0.5 s into the fight, the hit and the sinking 0.3 s later, the end 0.6 s after that.
    private static RoutineStep I_BeOverBattle(M_BaseCube u, int step)
    {
        switch (step)
        {
            case 0:
                return RoutineStep.Wait(0.5f);
            case 1:
                u.ShotEnemy(null);
                return RoutineStep.Wait(0.3f);
            case 2:
                u.World.Audio.Play(SoundCues.UnitHit);
                var p = u.Transform.LocalPosition;
                u.Transform.TweenLocalMove(p with { Y = p.Y - 2f }, 0.6f).SetEase(Ease.OutCubic);
                return RoutineStep.Wait(0.6f);
            default:
                var piece = u.Piece;
                if (piece is not null)
                {
                    // Another unit may have released the piece during the 1.4 s, so it is let go
                    // only if it is still in Battle.
                    if (piece.State == ECubeState.Battle) piece.BeBackLoose();
                    piece.RemoveBasePart(u.GameObject);
                }
                u.Explode(colourChildren: true);
                BaseCubePool.Instance.Recycle(u.GameObject);
                u.isDead = true;
                return RoutineStep.End;
        }
    }

    /// <summary>
    /// The shot is aimed by the unit's facing, 2 units ahead of ButtlePos or of the unit itself, so
    /// a null enemy will do. The sound plays even when no particle can be made.
    /// </summary>
    public void ShotEnemy(SceneObject? _enemy)
    {
        _ = _enemy;
        var from = Transform.Position;
        if (_Character.IsAlive())
        {
            _Character.Transform.LocalRotation = Quaternion.Identity;
            from = _Character.Transform.Position;
        }
        World.Audio.Play(SoundCues.Shot);
        var template = World.Resources.Load(ShotPath);
        var fx = ParticlesMgr.InstanceOrNull?.CreateParticle(template, from + Vector3.UnitY, 0.1f, true, null);
        if (fx is null) return;
        var target = (ButtlePos.IsAlive() ? ButtlePos.Position : Transform.Position) + Transform.Forward * 2f;
        fx.Transform.TweenMove(target, 0.6f);
    }

    /// <summary>A beaten unit falls out of its piece, is thrown up and destroyed 1.4 s later.</summary>
    public void Down()
    {
        M_State = EBaseCubeState.WaitTheLoose;
        Puff();
        GreyOut();
        World.Audio.Play(SoundCues.UnitFalling);
        var piece = Piece;
        piece?.BeBackLoose();
        // Detached before the drop, so that the piece's movement no longer carries the unit along.
        Transform.SetParent(null);
        Transform.TweenMoveY(Transform.Position.Y - 5f, 0.4f).SetEase(Ease.OutCubic);
        foreach (var border in Borders())
        {
            var c = border.GetComponent<BoxCollider>();
            if (c is not null) c.Enabled = false;
        }
        StartCoroutine("I_Down", this, piece, I_Down);
    }

    // Thrown up 0.4 s after the fall, gone a second later. A unit may fall twice (the second time from no piece),
    // so each fall keeps the piece it left.
    private static RoutineStep I_Down(M_BaseCube u, M_Cube? _cube, int step)
    {
        switch (step)
        {
            case 0:
                return RoutineStep.Wait(0.4f);
            case 1:
                var body = u.GetComponent<Rigidbody>();
                if (body is not null)
                {
                    // The constraints are lifted first, or they could hold the body against the
                    // throw.
                    body.Constraints = RigidbodyConstraints.None;
                    var a = u.World.Random.Range(-1, 1);
                    var b = u.World.Random.Range(-1, 1);
                    body.AddForce(new Vector3(5f * a, 5f, 5f * b), ForceMode.VelocityChange);
                }
                return RoutineStep.Wait(1f);
            default:
                // The piece may be null or gone by now, 1.4 s after the fall began.
                if (_cube.IsAlive()) _cube.RemoveBasePart(u.GameObject);
                u.Puff();
                u.GameObject.Destroy();
                u.isDead = true;
                return RoutineStep.End;
        }
    }

    public void Win()
    {
        if (!CharacterShown) return;
        Character_Atr?.SetBool("Dance", true);
        var holder = Character_Atr?.Transform.Parent;
        if (holder is not null) holder.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Sets isDead at once, unlike a fight or a fall. The sinking is set for 1.4 s, but I_Lost
    /// hides the unit after 0.6 s; it is only deactivated, neither destroyed nor recycled.
    /// </summary>
    public void Lost()
    {
        var p = Transform.LocalPosition;
        Transform.TweenLocalMove(p with { Y = p.Y - 10f }, 1.4f).SetEase(Ease.OutCubic);
        Explode(colourChildren: false);
        if (GameObject.ActiveInHierarchy) StartCoroutine("I_Lost", this, I_Lost);
        isDead = true;
    }

    private static RoutineStep I_Lost(M_BaseCube u, int step)
    {
        if (step == 0) return RoutineStep.Wait(0.6f);
        u.GameObject.SetActive(false);
        return RoutineStep.End;
    }

    /// <summary>
    /// Tints the explosion's own particle system with OwnerColour, and its direct children's too
    /// when colourChildren is set.
    /// </summary>
    private void Explode(bool colourChildren)
    {
        var template = World.Resources.Load(ExplosionPath);
        var fx = ParticlesMgr.InstanceOrNull?.CreateParticle(template, Transform.Position, 0.5f, true, null);
        if (fx is null) return;
        var colour = OwnerColour;
        var own = fx.GetComponent<ParticleSystem>();
        if (own is not null) own.StartColor = colour;
        if (!colourChildren) return;
        foreach (var child in fx.Transform.Children)
        {
            var ps = child.GameObject.GetComponent<ParticleSystem>();
            if (ps is not null) ps.StartColor = colour;
        }
    }
}
