/*
 * Checks how ActionMachine registers, switches, deletes and drives the actions of one owner
 * object. Recording actions append a line to a shared list at each callback, so a test compares
 * that list to learn which action was called and in what order. Most tests add actions, clear the
 * list to drop the setup's entries, perform one operation and then look at both the list and
 * Current. Probe serves a separate test of what an action finds on its owner.
 */
using Frame;
using Lanefall.Platform;

namespace Lanefall.Frame.Tests.AI;

public sealed class ActionMachineTests
{
    /// <summary>
    /// Shared by the recording actions of a test; xUnit builds a new instance of the class per
    /// test, so nothing carries over.
    /// </summary>
    private readonly List<string> _calls = [];
    private readonly SceneObject _master;
    private readonly ActionMachine _am;

    public ActionMachineTests()
    {
        var world = new World();
        _master = new SceneObject(world, "Master");
        _am = new ActionMachine(_master);
    }

    private sealed class Recording(EActionType type, ActionMachine am, SceneObject master, List<string> calls, string name)
        : ActionState(type, am, master)
    {
        /// <summary>
        /// Runs inside Enter after the call is logged, which lets a test change the action while a
        /// change is still under way.
        /// </summary>
        public Action? OnEnterDo { get; set; }

        public override void Enter()
        {
            calls.Add($"{name}.Enter");
            OnEnterDo?.Invoke();
        }

        public override void Exit() => calls.Add($"{name}.Exit");
        public override void Update() => calls.Add($"{name}.Update");
        public override void OnAnimationStart() => calls.Add($"{name}.AnimStart");
        public override void OnAnimationHit(int i) => calls.Add($"{name}.AnimHit{i}");
        public override void OnAnimationEnd() => calls.Add($"{name}.AnimEnd");
        public override void OnCollisionEnter(Collision contact) => calls.Add($"{name}.CollEnter");
        public override void OnCollisionStay(Collision contact) => calls.Add($"{name}.CollStay");
        public override void OnCollisionExit(Collision contact) => calls.Add($"{name}.CollExit");
    }

    /// <summary>
    /// Registers through the machine and fails at once on refusal, so it cannot serve for
    /// duplicates. The first action added also logs an Enter.
    /// </summary>
    private Recording Add(EActionType type, string name)
    {
        var a = new Recording(type, _am, _master, _calls, name);
        Assert.True(_am.AddAction(a));
        return a;
    }

    [Fact]
    public void First_added_action_becomes_current_and_is_entered_once_later_ones_only_register()
    {
        var a = Add(EActionType.DoNothing, "A");
        Add(EActionType.LooseCube, "B");

        Assert.Same(a, _am.Current);
        Assert.Equal(["A.Enter"], _calls);
    }

    /// <summary>
    /// The refused duplicate must not replace the first: changing to the shared type afterwards
    /// logs A's callbacks, none of Dup's.
    /// </summary>
    [Fact]
    public void A_second_action_of_a_registered_type_is_refused()
    {
        var a = Add(EActionType.DoNothing, "A");
        var dup = new Recording(EActionType.DoNothing, _am, _master, _calls, "Dup");

        Assert.False(_am.AddAction(dup));
        Assert.True(_am.ChangeAction(EActionType.DoNothing));
        Assert.Equal(["A.Enter", "A.Exit", "A.Enter"], _calls);
        Assert.Same(a, _am.Current);
    }

    [Fact]
    public void Change_leaves_the_old_action_before_entering_the_new_one()
    {
        Add(EActionType.DoNothing, "A");
        var b = Add(EActionType.PutCube, "B");
        _calls.Clear();

        Assert.True(_am.ChangeAction(EActionType.PutCube));

        Assert.Equal(["A.Exit", "B.Enter"], _calls);
        Assert.Same(b, _am.Current);
    }

    /// <summary>
    /// The target is looked up before the current action is left; otherwise a refusal would strand
    /// the machine in an exited action.
    /// </summary>
    [Fact]
    public void Change_to_an_unregistered_type_is_refused_without_any_exit()
    {
        var a = Add(EActionType.DoNothing, "A");
        _calls.Clear();

        Assert.False(_am.ChangeAction(EActionType.PickCube));

        Assert.Empty(_calls);
        Assert.Same(a, _am.Current);
    }

    [Fact]
    public void Change_to_the_current_type_leaves_and_enters_it_again()
    {
        Add(EActionType.DoNothing, "A");
        _calls.Clear();

        Assert.True(_am.ChangeAction(EActionType.DoNothing));

        Assert.Equal(["A.Exit", "A.Enter"], _calls);
    }

    /// <summary>
    /// The machine must make Put current before calling its Enter, since the nested change logs
    /// Put.Exit. Once the nested change has made Idle current, the outer one must not set Put
    /// again, yet it still returns true.
    /// </summary>
    [Fact]
    public void An_action_that_changes_back_from_its_Enter_leaves_the_inner_choice_current()
    {
        var idle = Add(EActionType.DoNothing, "Idle");
        var put = Add(EActionType.PutCube, "Put");
        put.OnEnterDo = () => Assert.True(_am.ChangeAction(EActionType.DoNothing));
        _calls.Clear();

        Assert.True(_am.ChangeAction(EActionType.PutCube));

        Assert.Equal(["Idle.Exit", "Put.Enter", "Put.Exit", "Idle.Enter"], _calls);
        Assert.Same(idle, _am.Current);
    }

    /// <summary>
    /// C is current when B is deleted, yet Current moves to A, with neither C.Exit nor A.Enter
    /// logged. Code that deletes an action therefore cannot count on the running one staying
    /// current or being exited.
    /// </summary>
    [Fact]
    public void Deleting_a_non_current_action_falls_back_to_the_earliest_remaining_without_entering_it()
    {
        var a = Add(EActionType.DoNothing, "A");
        Add(EActionType.PickCube, "B");
        Add(EActionType.PutCube, "C");
        _am.ChangeAction(EActionType.PutCube);
        _calls.Clear();

        Assert.True(_am.DeleteAction(EActionType.PickCube));

        Assert.Empty(_calls);
        Assert.Same(a, _am.Current);
        Assert.False(_am.ChangeAction(EActionType.PickCube));
    }

    /// <summary>
    /// Unlike the deletion of another action, this one logs an Exit. B becomes current without
    /// Enter, so a caller that needs B's entry work must ask for it separately.
    /// </summary>
    [Fact]
    public void Deleting_the_current_action_exits_it_and_falls_back_without_entering()
    {
        Add(EActionType.DoNothing, "A");
        var b = Add(EActionType.PickCube, "B");
        _am.ChangeAction(EActionType.DoNothing);
        _calls.Clear();

        Assert.True(_am.DeleteAction(EActionType.DoNothing));

        Assert.Equal(["A.Exit"], _calls);
        Assert.Same(b, _am.Current);
    }

    [Fact]
    public void Deleting_an_unregistered_type_is_refused_and_deleting_the_last_leaves_no_current_action()
    {
        Add(EActionType.DoNothing, "A");
        Assert.False(_am.DeleteAction(EActionType.LooseCube));

        Assert.True(_am.DeleteAction(EActionType.DoNothing));
        Assert.Null(_am.Current);

        // Deleting A logged its Exit, so the list is cleared to show that the later calls reach
        // nothing.
        _calls.Clear();
        _am.Update();
        _am.Exit();
        Assert.Empty(_calls);
    }

    [Fact]
    public void Forwarders_reach_only_the_current_action_and_do_nothing_on_an_empty_machine()
    {
        // The box touching itself is enough, since the recording actions never read the contact.
        var box = new SceneObject(_master.World, "Box").AddComponent<BoxCollider>();
        var contact = new Collision(box, box, default);

        _am.Update();
        _am.OnAnimationHit(1);
        _am.OnCollisionEnter(contact);
        Assert.Empty(_calls);

        Add(EActionType.DoNothing, "A");
        Add(EActionType.PutCube, "B");
        _am.ChangeAction(EActionType.PutCube);
        _calls.Clear();

        _am.Update();
        _am.OnAnimationStart();
        _am.OnAnimationHit(3);
        _am.OnAnimationEnd();
        _am.OnCollisionEnter(contact);
        _am.OnCollisionStay(contact);
        _am.OnCollisionExit(contact);
        // Enter and Exit called directly on the machine are plain forwards to the current action,
        // not a change of action.
        _am.Enter();
        _am.Exit();

        Assert.Equal(["B.Update", "B.AnimStart", "B.AnimHit3", "B.AnimEnd", "B.CollEnter", "B.CollStay", "B.CollExit", "B.Enter", "B.Exit"], _calls);
    }

    /// <summary>
    /// The owner gets both components before the action is built, while the bare object has neither
    /// and must yield null rather than fail.
    /// </summary>
    [Fact]
    public void An_action_finds_the_owners_animator_and_2D_body_and_keeps_its_links()
    {
        var animator = _master.AddComponent<Animator>();
        var body = _master.AddComponent<Rigidbody2D>();
        var bare = new SceneObject(_master.World, "Bare");
        var parent = new ActionState(EActionType.DoNothing, _am, bare);

        var withParts = new Probe(EActionType.PickCube, _am, _master, parent);
        var without = new Probe(EActionType.PutCube, _am, bare, null);

        Assert.Same(animator, withParts.Animator);
        Assert.Same(body, withParts.Body);
        Assert.Same(parent, withParts.Parent);
        Assert.Null(without.Animator);
        Assert.Null(without.Body);
        Assert.Equal(EActionType.PickCube, withParts.Type);
    }

    /// <summary>
    /// This overload returns true although no action is left or entered, so its result does not
    /// show that a change took place.
    /// </summary>
    [Fact]
    public void The_state_overload_of_change_reports_success_and_changes_nothing()
    {
        var a = Add(EActionType.DoNothing, "A");
        _calls.Clear();

        Assert.True(_am.ChangeAction(default(Pstate)));

        Assert.Empty(_calls);
        Assert.Same(a, _am.Current);
    }

    /// <summary>
    /// Exposes the inherited mAt and mRb, which the test could not otherwise read, and passes the
    /// parent on to the base constructor.
    /// </summary>
    private sealed class Probe(EActionType type, ActionMachine am, SceneObject master, ActionState? parent)
        : ActionState(type, am, master, null, parent)
    {
        public Animator? Animator => mAt;
        public Rigidbody2D? Body => mRb;
    }
}
