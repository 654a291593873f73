/*
 * Checks the behaviour tree in three layers: conditions that combine callbacks, states that hold
 * children, and the tree that tracks one current state. Rec states write their callbacks to a
 * shared list, so the tests can compare the order of leaving and entering as well as the resulting
 * Current. StateJudge descends by condition from the current state, while ChangeState and
 * ChangeToRoot jump without regard to position. States must be linked with AddChild on the tree
 * before either kind of move can reach them.
 */
using Frame;
using Lanefall.Platform;

namespace Lanefall.Frame.Tests.AI;

public sealed class BehaviorTreeTests
{
    private readonly List<string> _calls = [];
    private readonly SceneObject _master;
    private readonly ActionMachine _am;

    public BehaviorTreeTests()
    {
        var world = new World();
        _master = new SceneObject(world, "Master");
        _am = new ActionMachine(_master);
    }

    /// <summary>
    /// Logs under a label rather than the class name, so two states of one class can be told apart
    /// in the list.
    /// </summary>
    private class Rec : BehaviorState
    {
        private readonly List<string> _calls;
        private readonly string _label;

        public Rec(SceneObject master, ActionMachine am, List<string> calls, string label,
            BehaviorCondition.EType type = BehaviorCondition.EType.And, Func<bool>? cdn = null)
            : base(master, am, type, cdn, null)
        {
            _calls = calls;
            _label = label;
        }

        /// <summary>
        /// Asked during OnEnter, with the answer kept in SeenCurrent, to reveal what the tree calls
        /// current at that moment.
        /// </summary>
        public Func<BehaviorState>? CurrentDuringEnter { get; set; }
        public BehaviorState? SeenCurrent { get; private set; }

        public override void OnEnter()
        {
            _calls.Add($"{_label}.OnEnter");
            SeenCurrent = CurrentDuringEnter?.Invoke();
        }

        public override void OnExit() => _calls.Add($"{_label}.OnExit");
        public override void Update() => _calls.Add($"{_label}.Update");
    }

    /// <summary>
    /// Separate classes are needed because ChangeState looks states up by class name: "Attack"
    /// finds an Attack whatever its label.
    /// </summary>
    private sealed class Idle(SceneObject m, ActionMachine am, List<string> c, string l) : Rec(m, am, c, l);
    private sealed class Attack(SceneObject m, ActionMachine am, List<string> c, string l, Func<bool>? cdn = null)
        : Rec(m, am, c, l, BehaviorCondition.EType.And, cdn);
    private sealed class Defend(SceneObject m, ActionMachine am, List<string> c, string l, BehaviorCondition.EType t, Func<bool>? cdn = null)
        : Rec(m, am, c, l, t, cdn);

    private Idle Root() => new(_master, _am, _calls, "Root");

    /// <summary>
    /// With no callbacks And holds and Or does not, the usual neutral results; a state with an
    /// empty And condition can therefore be entered freely.
    /// </summary>
    [Theory]
    [InlineData(BehaviorCondition.EType.And, new bool[0], true)]
    [InlineData(BehaviorCondition.EType.Or, new bool[0], false)]
    [InlineData(BehaviorCondition.EType.And, new[] { true, true, true }, true)]
    [InlineData(BehaviorCondition.EType.And, new[] { true, false, true }, false)]
    [InlineData(BehaviorCondition.EType.Or, new[] { false, false, false }, false)]
    [InlineData(BehaviorCondition.EType.Or, new[] { false, true, false }, true)]
    public void Condition_combines_its_callbacks_and_stops_once_the_outcome_is_fixed(BehaviorCondition.EType type, bool[] answers, bool expected)
    {
        var called = new List<int>();
        var cond = new BehaviorCondition(type, null);
        for (var i = 0; i < answers.Length; i++)
        {
            // A for loop shares one variable among its lambdas; without this copy they would all
            // read i after the loop, past the end of answers.
            var k = i;
            Assert.True(cond.AddSub(() => { called.Add(k); return answers[k]; }));
        }

        Assert.Equal(expected, cond.Result());

        // Calls run in order up to the first answer that decides (false for And, true for Or).
        var decider = type == BehaviorCondition.EType.And ? false : true;
        // IndexOf gives -1 when nothing decides, and then all callbacks run. For And with true,
        // false, true it gives 1, so the expected calls are 0 and 1.
        var stop = Array.IndexOf(answers, decider);
        var expectedCalls = Enumerable.Range(0, stop < 0 ? answers.Length : stop + 1);
        Assert.Equal(expectedCalls, called);
    }

    [Fact]
    public void Condition_refuses_the_same_callback_twice_and_deleting_an_absent_one()
    {
        // Each use of holder.Get makes a new delegate, but delegates are equal when target and
        // method match. The same holder is thus a duplicate, while another Flag's Get is not.
        var holder = new Flag();
        var cond = new BehaviorCondition(BehaviorCondition.EType.And, holder.Get);

        Assert.False(cond.AddSub(holder.Get));
        Assert.True(cond.AddSub(new Flag().Get));
        Assert.True(cond.DelSub(holder.Get));
        Assert.False(cond.DelSub(holder.Get));
    }

    private sealed class Flag
    {
        public bool Value { get; set; } = true;
        public bool Get() => Value;
    }

    [Fact]
    public void Construction_without_a_root_fails_with_the_message()
    {
        // ThrowsAny accepts any exception type, so the message is what this test pins down.
        var e = Assert.ThrowsAny<Exception>(() => new BehaviorTree(_master, _am, null!));
        Assert.Equal("BehaviorTree root is null!", e.Message);
    }

    /// <summary>
    /// Construction sets the root without OnEnter; a caller that wants the root entered has to call
    /// the tree's OnEnter or ChangeToRoot.
    /// </summary>
    [Fact]
    public void The_root_is_current_at_construction_without_being_entered()
    {
        var root = Root();
        var tree = new BehaviorTree(_master, _am, root);

        Assert.Same(root, tree.Current);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// For the Or child the empty condition fails, so the root stays current and is not even
    /// exited.
    /// </summary>
    [Theory]
    [InlineData(BehaviorCondition.EType.And, true)]
    [InlineData(BehaviorCondition.EType.Or, false)]
    public void StateJudge_with_an_empty_condition_enters_an_And_child_and_never_an_Or_child(BehaviorCondition.EType type, bool entered)
    {
        var root = Root();
        var tree = new BehaviorTree(_master, _am, root);
        var child = new Defend(_master, _am, _calls, "Child", type);
        tree.AddChild(root, child);

        tree.StateJudge();

        Assert.Equal(entered ? child : root, tree.Current);
        Assert.Equal(entered ? ["Root.OnExit", "Child.OnEnter"] : [], _calls);
    }

    [Fact]
    public void StateJudge_enters_the_first_child_whose_condition_holds_and_skips_the_rest()
    {
        var root = Root();
        var tree = new BehaviorTree(_master, _am, root);
        var bAsked = false;
        var a = new Attack(_master, _am, _calls, "A", () => true);
        // The assignment also yields true, so B would qualify if asked; the flag staying false
        // shows the search ended at A.
        var b = new Defend(_master, _am, _calls, "B", BehaviorCondition.EType.And, () => bAsked = true);
        tree.AddChild(root, a);
        tree.AddChild(root, b);
        a.CurrentDuringEnter = () => tree.Current;

        tree.StateJudge();

        Assert.Same(a, tree.Current);
        Assert.False(bAsked);
        Assert.Equal(["Root.OnExit", "A.OnEnter"], _calls);
        Assert.Same(root, a.SeenCurrent); // the new state becomes current only after its OnEnter
    }

    /// <summary>
    /// Never comes first but fails, so the first call goes on to A. Deep's empty And holds as well,
    /// yet it takes a second call to get there.
    /// </summary>
    [Fact]
    public void StateJudge_moves_one_level_per_call_and_does_nothing_without_a_holding_child()
    {
        var root = Root();
        var tree = new BehaviorTree(_master, _am, root);
        var a = new Attack(_master, _am, _calls, "A");
        var deep = new Defend(_master, _am, _calls, "Deep", BehaviorCondition.EType.And);
        var never = new Defend(_master, _am, _calls, "Never", BehaviorCondition.EType.And, () => false);
        tree.AddChild(root, never);
        tree.AddChild(root, a);
        tree.AddChild(a, deep);

        tree.StateJudge();
        Assert.Same(a, tree.Current);
        tree.StateJudge();
        Assert.Same(deep, tree.Current);
        _calls.Clear();

        tree.StateJudge(); // no children
        Assert.Same(deep, tree.Current);
        Assert.Empty(_calls);
    }

    [Fact]
    public void ChangeState_by_the_current_name_leaves_and_enters_it_again()
    {
        var root = Root();
        var tree = new BehaviorTree(_master, _am, root);
        var a = new Attack(_master, _am, _calls, "A");
        tree.AddChild(root, a);
        // Moves to A first, so that the call under test names the state already current.
        tree.ChangeState("Attack");
        _calls.Clear();

        Assert.True(tree.ChangeState("Attack"));

        Assert.Equal(["A.OnExit", "A.OnEnter"], _calls);
        Assert.Same(a, tree.Current);
    }

    /// <summary>
    /// Second is a grandchild of the root, yet it is reached in one jump: the lookup covers the
    /// whole tree, and its conditions and levels play no part.
    /// </summary>
    [Fact]
    public void ChangeState_picks_the_state_added_last_among_those_of_one_class()
    {
        var root = Root();
        var tree = new BehaviorTree(_master, _am, root);
        var first = new Attack(_master, _am, _calls, "First");
        var second = new Attack(_master, _am, _calls, "Second");
        tree.AddChild(root, first);
        tree.AddChild(first, second);

        Assert.True(tree.ChangeState("Attack"));

        Assert.Same(second, tree.Current);
        Assert.Equal(["Root.OnExit", "Second.OnEnter"], _calls);
    }

    /// <summary>
    /// The match is exact and case-sensitive, and a failed lookup leaves the current state without
    /// an OnExit.
    /// </summary>
    [Theory]
    [InlineData("Nope")]
    [InlineData("attack")]
    [InlineData("")]
    public void ChangeState_with_a_name_that_matches_nothing_does_nothing(string name)
    {
        var root = Root();
        var tree = new BehaviorTree(_master, _am, root);
        tree.AddChild(root, new Attack(_master, _am, _calls, "A"));

        Assert.False(tree.ChangeState(name));

        Assert.Same(root, tree.Current);
        Assert.Empty(_calls);
    }

    [Fact]
    public void ChangeToRoot_leaves_and_enters_the_root_even_when_it_is_current()
    {
        var root = Root();
        var tree = new BehaviorTree(_master, _am, root);
        var a = new Attack(_master, _am, _calls, "A");
        tree.AddChild(root, a);

        tree.ChangeToRoot();
        Assert.Equal(["Root.OnExit", "Root.OnEnter"], _calls);

        // A has an empty And condition, so this makes it current and the next ChangeToRoot starts
        // from a state other than the root.
        tree.StateJudge();
        _calls.Clear();
        tree.ChangeToRoot();
        Assert.Equal(["A.OnExit", "Root.OnEnter"], _calls);
        Assert.Same(root, tree.Current);
    }

    [Fact]
    public void AddChild_refuses_a_state_already_in_the_tree_or_a_parent_outside_it()
    {
        var root = Root();
        var tree = new BehaviorTree(_master, _am, root);
        var a = new Attack(_master, _am, _calls, "A");
        var b = new Attack(_master, _am, _calls, "B");
        var stranger = new Attack(_master, _am, _calls, "S");
        Assert.True(tree.AddChild(root, a));
        Assert.True(tree.AddChild(root, b));

        // In turn: a state already placed under another parent, a parent outside the tree, the
        // root itself and a null parent.
        Assert.False(tree.AddChild(b, a));
        Assert.False(tree.AddChild(stranger, new Attack(_master, _am, _calls, "X")));
        Assert.False(tree.AddChild(root, root));
        Assert.False(tree.AddChild(null!, a));

        // The refusals must leave the links as they were: the root keeps both children in order of
        // adding, and B gains none.
        Assert.Same(root, a.Parent);
        Assert.Equal([a, b], root.Children);
        Assert.Empty(b.Children);
    }

    [Fact]
    public void DltChild_unlinks_a_state_from_its_parent_and_the_tree_but_keeps_the_root()
    {
        var root = Root();
        var tree = new BehaviorTree(_master, _am, root);
        var a = new Attack(_master, _am, _calls, "A");
        var deep = new Defend(_master, _am, _calls, "Deep", BehaviorCondition.EType.And);
        tree.AddChild(root, a);
        tree.AddChild(a, deep);

        Assert.True(tree.DltChild(a));
        Assert.False(tree.DltChild(a));
        Assert.False(tree.DltChild(root));

        Assert.Empty(root.Children);
        // Deletion clears the parent's child list but not the child's Parent, so a Parent link is
        // no proof that a state is still in the tree.
        Assert.Same(root, a.Parent);
        Assert.False(tree.ChangeState("Attack"));
        Assert.True(tree.ChangeState("Defend")); // descendants stay in the tree
        // A deleted state may be added again, under any state of the tree.
        Assert.True(tree.AddChild(deep, a));
    }

    /// <summary>
    /// Works on the states alone, with no tree. AddChild refuses a repeat, so one removal is enough
    /// and the second finds nothing.
    /// </summary>
    [Fact]
    public void State_DltChild_removes_the_last_occurrence()
    {
        var root = Root();
        var a = new Attack(_master, _am, _calls, "A");
        Assert.True(root.AddChild(a));
        Assert.False(root.AddChild(a));
        Assert.True(root.DltChild(a));
        Assert.False(root.DltChild(a));
    }

    /// <summary>
    /// OnEnter here does for the root what construction left out. None of the three calls changes
    /// which state is current, so all reach the root.
    /// </summary>
    [Fact]
    public void The_tree_forwards_enter_update_and_exit_to_the_current_state()
    {
        var root = Root();
        var tree = new BehaviorTree(_master, _am, root);

        tree.OnEnter();
        tree.Update();
        tree.OnExit();

        Assert.Equal(["Root.OnEnter", "Root.Update", "Root.OnExit"], _calls);
    }
}
