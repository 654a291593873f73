using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// The computer player: a gamer driven by a behaviour tree (idle at the root, attack and defend below it) over
/// an action machine whose one-shot actions call the gamer's own piece operations.
/// </summary>
public class AIGamer : CGamer
{
    public const string JudgeTimerKey = "BehaviorTreeJudge";

    /// <summary>The key of the one-shot return to the root after an attack or defence launched.</summary>
    public const string PutNewCubeKey = "PutNewCube";

    /// <summary>Draws for the random conditions reach up to here; sin(1) is just above it.</summary>
    public const float DesireDrawMax = 0.84f;

    public AiAllocation? AIAllaction;
    public BehaviorTree? M_BehaviorTree;
    public ActionMachine? M_ActionMachine;
    public SceneObject? NeedCurPutCube;

    /// <summary>The tuning; without an asset the player plays with the shipped one.</summary>
    public AiAllocation AI_Allaction => AIAllaction ??= new AiAllocation();

    public SceneObject? NeedPutCube
    {
        get => NeedCurPutCube;
        set => NeedCurPutCube = value;
    }

    /// <summary>How often the attack, defend and idle states were entered since this player was assembled.</summary>
    public int AttackEntries { get; internal set; }

    public int DefenceEntries { get; internal set; }

    public int IdleEntries { get; internal set; }

    // The one record of the delayed return to the root, armed afresh at each launch unless it is pending.
    private Timer? _return;

    internal Timer DelayedReturn()
    {
        _return ??= new Timer(PutNewCubeKey, AiStates.PutNewCubeDelay, ETimerType.OneShot, () =>
        {
            if (this.IsAlive()) AITreeToRoot();
        });
        if (TimerMgr.Instance.Find(PutNewCubeKey) != _return) _return.curTime = 0f;
        return _return;
    }

    protected override void Start()
    {
        if (AIAllaction is null) Debug.Log("AiAllocation missing on " + GameObject.Name);
        Assemble();
    }

    /// <summary>Builds the machine, its six actions, the tree and the judging timer.</summary>
    public void Assemble()
    {
        var master = GameObject;
        var am = new ActionMachine(master);
        M_ActionMachine = am;
        am.AddAction(new AiGamer_Action_DoNothing(EActionType.DoNothing, am, master));
        am.AddAction(new AiGamer_Action_LooseCube(EActionType.LooseCube, am, master));
        am.AddAction(new AiGamer_Action_PickCube(EActionType.PickCube, am, master));
        am.AddAction(new AiGamer_Action_PutCube(EActionType.PutCube, am, master));
        am.AddAction(new AiGamer_Action_PutCubeBack(EActionType.PutCubeBack, am, master));
        am.AddAction(new AiGamer_Action_WaitLooseCube(EActionType.WaitLooseCube, am, master));

        var root = new AiGamer_DoNothing(master, am, BehaviorCondition.EType.And, null, null);
        var tree = new BehaviorTree(master, am, root);
        M_BehaviorTree = tree;
        var attack = new AIGamer_Attack(master, am, BehaviorCondition.EType.Or, null, null);
        var defend = new AIGamer_Defend(master, am, BehaviorCondition.EType.And, null, null);
        defend.AddSub(AI_Defend_IsEnemyHasAction);
        defend.AddSub(AI_Defend_isMostDanger);
        attack.AddSub(AI_Attack_isRandom);
        attack.AddSub(AI_Attack_SituationJudge);
        tree.AddChild(root, attack);
        tree.AddChild(root, defend);

        AddJudgeTimer();
    }

    private void AddJudgeTimer() =>
        TimerMgr.Instance.AddTimer(new Timer(JudgeTimerKey, AI_Allaction.JudgementEvery, ETimerType.Repeated, () =>
        {
            // The timer outlives games; it only judges while one runs, and never for a player that is gone.
            if (GameManager.IsGameRunning && this.IsAlive()) M_BehaviorTree?.StateJudge();
        }));

    protected override void Update() => GameUpdate();

    /// <summary>Takes new numbers (a difficulty, a level); the judging timer follows a new judgement period at once.</summary>
    public void ApplyTuning(AiAllocation tuning)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        var old = AIAllaction?.JudgementEvery;
        AIAllaction = new AiAllocation
        {
            _Smart = tuning._Smart,
            Offensive_desire = tuning.Offensive_desire,
            Defensive_desire = tuning.Defensive_desire,
            Reaction_speed = tuning.Reaction_speed,
            Judgement_period = tuning.Judgement_period,
        };
        if (M_BehaviorTree is null || old == AIAllaction.JudgementEvery) return;
        TimerMgr.Instance.DeleteTimer(JudgeTimerKey);
        AddJudgeTimer();
    }

    public override void GameUpdate()
    {
        if (!GameManager.IsGameRunning) return;
        M_BehaviorTree?.Current.Update();
        Win_Lost_Check();
        base.GameUpdate();
    }

    public void AITreeToRoot() => M_BehaviorTree?.ChangeToRoot();

    public void AiToState(string Behavior) => M_BehaviorTree?.ChangeState(Behavior);

    /// <summary>The first piece of five or more units with the most of them; otherwise a random slot's piece.</summary>
    public SceneObject? GetBigCube()
    {
        if (All_WaitCube.Count == 0) return null;
        var result = All_WaitCube[World.Random.Range(0, All_WaitCube.Count)].OrNull();
        var best = 4;
        foreach (var slot in All_WaitCube)
        {
            var piece = CubeOf(slot);
            if (piece is null || piece.BaseCubeNum <= best) continue;
            result = slot;
            best = piece.BaseCubeNum;
        }
        return result;
    }

    /// <summary>A random lane of the enemy's formation.</summary>
    public float GetAttackX() => M_Enemy.IsAlive() && M_Enemy.BestX.Count > 0 ? M_Enemy.GetBestX() : 0f;

    /// <summary>The local x of the enemy's most advanced launched piece that still has units, or a random enemy lane.</summary>
    /// <remarks>A piece whose units all fell or struck the wall still travels on empty; it threatens nothing.</remarks>
    public float GetNearEnemy()
    {
        var loose = M_Enemy.IsAlive() ? M_Enemy.Loose_Cubes_Point : null;
        if (loose.IsAlive())
        {
            Transform? nearest = null;
            var bestZ = 0f;
            foreach (var child in loose.Transform.Children)
            {
                var z = child.LocalPosition.Z;
                if (z <= bestZ || !Manned(child)) continue;
                bestZ = z;
                nearest = child;
            }
            if (nearest is not null && nearest.LocalPosition.X != 0f) return nearest.LocalPosition.X;
        }
        return GetAttackX();
    }

    /// <summary>How exposed the threatened lane is: formation units in it count up, own launched pieces in it down.</summary>
    /// <remarks>
    /// The threat is a world x (the enemy's anchors are unrotated), while this player's anchors carry its half-turn,
    /// so a local x here would be the mirror lane: everything is compared in world x. An own piece with no units
    /// left covers nothing.
    /// </remarks>
    public float Risk_factor()
    {
        if (All_Cube.Count < 5) return 1f;
        var x = GetNearEnemy();
        var risk = 0f;
        foreach (var unit in All_Cube)
            if (unit.IsAlive() && unit.Transform.Position.X == x) risk += 0.1f;
        if (Loose_Cubes_Point.IsAlive())
            foreach (var child in Loose_Cubes_Point.Transform.Children)
                if (child.Position.X == x && Manned(child)) risk -= 0.1f;
        return risk;
    }

    // A launched piece that still has units; anything under the launch point that is not a piece counts as one.
    private static bool Manned(Transform child) => child.GameObject.GetComponent<M_Cube>() is not { HasUnits: false };

    /// <summary>0.5 when both sides are even, plus 0.005 for each unit or launched piece of advantage.</summary>
    public float WinOrLoseCheck()
    {
        var own = All_Cube.Count + LooseCubesCount;
        var enemy = M_Enemy.IsAlive() ? M_Enemy.All_Cube.Count + M_Enemy.LooseCubesCount : 0;
        return 0.5f + 0.005f * (own - enemy);
    }

    public int GetEnemyLooseCubeNum() => M_Enemy.IsAlive() ? M_Enemy.LooseCubesCount : 0;

    public SceneObject? GetEnemyWaitLooseCube() => M_Enemy.IsAlive() ? M_Enemy.Choice_Cube.OrNull() : null;

    /// <summary>Whether the enemy has a launched piece with units left, or a chosen piece: something to defend against.</summary>
    public bool AI_Defend_IsEnemyHasAction() => EnemyHasMannedPiece() || GetEnemyWaitLooseCube() is not null;

    private bool EnemyHasMannedPiece()
    {
        var loose = M_Enemy.IsAlive() ? M_Enemy.Loose_Cubes_Point : null;
        if (!loose.IsAlive()) return false;
        foreach (var child in loose.Transform.Children)
            if (Manned(child)) return true;
        return false;
    }

    public bool AI_Defend_isMostDanger() => World.Random.Range(0f, DesireDrawMax) < PortableMath.Sin(AI_Allaction.Defensive_desire);

    public bool AI_Attack_isRandom() => World.Random.Range(0f, DesireDrawMax) < PortableMath.Sin(AI_Allaction.Offensive_desire);

    public bool AI_Attack_SituationJudge()
    {
        if (!AI_Defend_IsEnemyHasAction()) return false;
        var a = WinOrLoseCheck();
        var f = Risk_factor();
        var attack = AI_Allaction.Offensive_desire + (a - 0.5f) - (f - a);
        var defend = AI_Allaction.Defensive_desire - (a - 0.5f) + (f - a);
        return attack >= defend;
    }
}
