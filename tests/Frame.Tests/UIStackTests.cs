/*
 * Pins down the rules of the panel stack, both as the UIFrame singleton and as the UIAdd_Remove
 * component. The constructor registers panel factories under resource paths and gives the stack
 * its root; tests then open and close panels by path, name or object and check the stack's
 * answers, the children of the root and the shared log _calls. ProbePanel writes that log from its
 * lifecycle methods, so the order of entries shows when the stack calls them. Destruction takes
 * effect when the world ticks, hence a Tick before checks on what has gone.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Frame.Tests;

public sealed class UIStackTests
{
    private const string Main = "UIs/Panels/Panel_MainPanel";
    private const string Game = "UIs/Panels/Panel_GamePanel";
    private const string Win = "UIs/Panels/Panel_GameWin";
    private const string Lost = "UIs/Panels/Panel_GameLost";

    private readonly World _world = new();
    private readonly SceneObject _root;
    private readonly List<string> _calls = [];
    private Action<SceneObject>? _onRemove;

    public UIStackTests()
    {
        World.Current = _world;
        _root = new SceneObject(_world, "UIRoot");
        _root.AddComponent<RectTransform>();
        foreach (var path in new[] { Main, Game, Win, Lost, "Panel_Solo" })
            _world.Resources.Register(path, w => MakePanel(w, UIStack.NameOf(path)));
        // An object with no CUI on it, which the stack has to refuse. Its Witness writes to the
        // log if it is ever woken on the way.
        _world.Resources.Register("UIs/Panels/NotAPanel", w =>
        {
            var o = new SceneObject(w, "NotAPanel");
            o.AddComponent(new Witness(_calls));
            return o;
        });
        Stack.Init(_root);
    }

    private static UIFrame Stack => UIFrame.Instance;

    private SceneObject MakePanel(World world, string name)
    {
        var o = new SceneObject(world, name);
        o.AddComponent<RectTransform>();
        // The lambda reads _onRemove when a panel is removed, so a test may set it after the
        // factories are registered and even after the panel is open.
        o.AddComponent(new ProbePanel(_calls, p => _onRemove?.Invoke(p)));
        return o;
    }

    /// <summary>
    /// Opens with repeats refused, so it fails when the panel on top already matches; a test that
    /// wants the same panel twice opens another in between.
    /// </summary>
    private SceneObject Open(string path)
    {
        Assert.True(Stack.AddUI(path, false));
        return Stack.GetTopUI()!;
    }

    private List<string> Names() => _root.Transform.Children.Select(c => c.Name).ToList();

    [Fact]
    public void An_empty_stack_answers_none_and_false_everywhere()
    {
        // A real panel that was never pushed. Clearing the log drops what building it may have
        // written, so an empty log at the end means that no Remove ran.
        var stranger = MakePanel(_world, "Panel_GameWin");
        _calls.Clear();

        Assert.Null(Stack.GetTopUI());
        Assert.Null(Stack.GetUI(""));
        Assert.False(Stack.isTopUICheck(""));
        Assert.False(Stack.isTopUICheck(stranger));
        Assert.False(Stack.isUIExit(""));
        Assert.False(Stack.isUIExit(stranger));
        Assert.False(Stack.RemoveUI(""));
        Assert.False(Stack.RemoveUI(stranger));
        Assert.Empty(_calls);
    }

    [Fact]
    public void Opening_clones_under_the_root_and_loads_the_clone_before_pushing_it()
    {
        var main = Open(Main);

        var game = Open(Game);

        Assert.Equal("Panel_GamePanel(Clone)", game.Name);
        Assert.Same(_root.Transform, game.Transform.Parent);
        Assert.Equal(["Panel_MainPanel(Clone)", "Panel_GamePanel(Clone)"], Names());
        // Each Load saw the previous top, and the clone had already woken.
        Assert.Equal(["Awake Panel_MainPanel(Clone)", "Load Panel_MainPanel(Clone) top=none",
                      "Awake Panel_GamePanel(Clone)", "Load Panel_GamePanel(Clone) top=Panel_MainPanel(Clone)"], _calls);
        Assert.True(Stack.isUIExit(main));
    }

    /// <summary>
    /// Win is the panel opened in each row. Only the first is refused: the top is named
    /// Panel_GameWin(Clone), which begins with the name cut from the path, and repeats are not
    /// allowed.
    /// </summary>
    public static TheoryData<string, bool, bool> Repeats => new()
    {
        // panel on top before, isAloneRepeat, opened
        { Win, false, false },
        { Game, false, true },
        { Win, true, true },
        { Game, true, true },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void A_panel_matching_the_top_is_refused_unless_repeats_are_allowed(string onTop, bool isAloneRepeat, bool opened)
    {
        Open(onTop);
        var before = Names();

        Assert.Equal(opened, Stack.AddUI(Win, isAloneRepeat));

        Assert.Equal(before.Count + (opened ? 1 : 0), Names().Count);
        Assert.Equal(opened ? 2 : 1, _calls.Count(c => c.StartsWith("Load", StringComparison.Ordinal)));
    }

    [Fact]
    public void Name_tests_are_prefix_tests()
    {
        Open(Game);
        Open(Win);

        // The given text must begin the object's name: Panel_Game begins Panel_GameWin(Clone),
        // while GameWin stands in the middle of it and fails.
        Assert.True(Stack.isTopUICheck("Panel_Game"));
        Assert.True(Stack.isTopUICheck("Panel_GameWin"));
        Assert.False(Stack.isTopUICheck("Panel_GamePanel"));
        Assert.False(Stack.isTopUICheck("GameWin"));
        Assert.True(Stack.isUIExit("Panel_GamePanel"));
        Assert.False(Stack.isUIExit("Panel_GameLost"));
        Assert.False(Stack.isUIExit("Panel_Main"));
        // Both open panels begin with Panel_Game; the search runs from the top down and so finds
        // the win panel, opened last.
        Assert.Equal("Panel_GameWin(Clone)", Stack.GetUI("Panel_Game")!.Name);
    }

    [Fact]
    public void Closing_by_name_takes_the_lowest_match_and_destroys_it_at_the_end_of_the_frame()
    {
        var lower = Open(Win);
        Open(Game);
        var upper = Open(Win);
        Assert.Same(upper, Stack.GetUI("Panel_GameWin"));

        // GetUI finds the highest match, RemoveUI by name the lowest, so the panel GetUI has just
        // returned is not the one that goes here.
        Assert.True(Stack.RemoveUI("Panel_GameWin"));

        Assert.Equal("Remove Panel_GameWin(Clone) alive=True", _calls[^1]);
        Assert.False(Stack.isUIExit(lower));
        Assert.True(lower.IsAlive());
        Assert.Same(upper, Stack.GetTopUI());
        Assert.Same(upper, Stack.GetUI("Panel_GameWin"));
        _world.Tick(0.016f);
        Assert.False(lower.IsAlive());
        Assert.True(upper.IsAlive());
    }

    [Fact]
    public void Closing_by_object_leaves_destruction_to_the_panel_and_ignores_strangers()
    {
        var main = Open(Main);
        var game = Open(Game);
        // Bears the very name of the open panel, so its refusal shows that removal by object
        // compares identity, not names.
        var stranger = MakePanel(_world, "Panel_MainPanel(Clone)");

        Assert.False(Stack.RemoveUI(stranger));
        Assert.DoesNotContain(_calls, c => c.StartsWith("Remove", StringComparison.Ordinal));

        Assert.True(Stack.RemoveUI(main));
        Assert.Equal("Remove Panel_MainPanel(Clone) alive=True", _calls[^1]);
        Assert.False(Stack.RemoveUI(main));
        Assert.Same(game, Stack.GetTopUI());
        _world.Tick(0.016f);
        // ProbePanel.Remove destroys nothing, and neither does removal by object, so the panel
        // outlives the tick. Whoever removes this way must destroy the panel in its Remove or
        // elsewhere.
        Assert.True(main.IsAlive());
    }

    [Fact]
    public void While_a_panel_is_removed_by_name_it_is_still_on_the_stack_by_object_it_is_not()
    {
        Open(Main);
        var seen = new List<bool>();
        _onRemove = o => seen.Add(Stack.isUIExit(o));

        Stack.RemoveUI("Panel_MainPanel");
        Stack.RemoveUI(Open(Main));

        // By name, Remove runs first and the panel leaves the list afterwards; by object, the
        // panel leaves first. Code in a Remove that asks the stack about its own panel gets a
        // different answer each way.
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void Paths_that_load_nothing_or_no_panel_are_refused_and_leave_no_trace()
    {
        _world.Tick(0.016f);
        var live = _world.LiveObjectCount;

        Assert.False(Stack.AddUI("UIs/Panels/Panel_Missing", false));
        Assert.False(Stack.AddUI("UIs/Panels/NotAPanel", true));
        _world.Tick(0.016f);

        Assert.Null(Stack.GetTopUI());
        Assert.Empty(_calls);
        Assert.Empty(Names());
        Assert.Equal(live, _world.LiveObjectCount);
    }

    /// <summary>
    /// Walks the whole world from its roots rather than the children of _root, so an object left
    /// outside the UI root is found too.
    /// </summary>
    private List<SceneObject> SceneObjects()
    {
        var all = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            all.Add(o);
            foreach (var c in o.Transform.Children) Walk(c.GameObject);
        }
        foreach (var r in _world.Roots) Walk(r);
        return all;
    }

    /// <summary>
    /// The text of the third row is no path but a marker: the test then opens a panel first and
    /// passes that object to the other overload.
    /// </summary>
    public static TheoryData<string, bool> Openings => new()
    {
        { Main, true },
        { "UIs/Panels/NotAPanel", false },
        { "a panel object", true },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Opening_adds_only_the_panel_to_the_scene_and_a_refusal_nothing_not_even_until_the_frame_ends(string what, bool opens)
    {
        var source = what == "a panel object" ? Open(Main) : null;
        var before = SceneObjects();

        var opened = source is null ? Stack.AddUI(what, true) : Stack.AddUI(source, true);

        Assert.Equal(opens, opened);
        // No tick comes before this, so a temporary object merely marked for destruction would
        // still be found and fail the test.
        var added = SceneObjects().Except(before).Select(o => o.Name).ToList();
        Assert.Equal(opens ? [Stack.GetTopUI()!.Name] : [], added);
    }

    [Fact]
    public void A_path_without_a_slash_names_the_panel_by_the_whole_path()
    {
        Open("Panel_Solo");

        Assert.False(Stack.AddUI("Panel_Solo", false));
        Assert.True(Stack.isTopUICheck("Panel_Solo"));
    }

    [Fact]
    public void Opening_by_object_pushes_a_clone_never_the_object_itself()
    {
        var main = Open(Main);

        Assert.False(Stack.AddUI(main, false));
        Assert.True(Stack.AddUI(main, true));
        var clone = Stack.GetTopUI()!;

        Assert.NotSame(main, clone);
        Assert.Equal("Panel_MainPanel(Clone)(Clone)", clone.Name);
        Assert.Same(_root.Transform, clone.Transform.Parent);
        Assert.Equal("Load Panel_MainPanel(Clone)(Clone) top=Panel_MainPanel(Clone)", _calls[^1]);
        // The object given need not be on the stack at all.
        Assert.True(Stack.RemoveUI(main));
        // The top is now the clone, whose name begins with the name of main, yet main opens with
        // repeats refused. For an object the repeat rule compares the top by identity; for a path
        // it compares names.
        Assert.True(Stack.AddUI(main, false));
    }

    [Fact]
    public void Opening_by_object_refuses_an_object_that_is_not_a_panel()
    {
        var plain = _world.Resources.Instantiate("UIs/Panels/NotAPanel")!;
        _calls.Clear();

        Assert.False(Stack.AddUI(plain, false));
        Assert.Null(Stack.GetTopUI());
        Assert.Empty(_calls);
        Assert.Equal([], Names());
    }

    [Fact]
    public void Opening_by_object_clones_it_as_it_is_now_even_when_it_was_built_by_hand()
    {
        var handMade = new SceneObject(_world, "Panel_HandMade");
        handMade.AddComponent(new ProbePanel(_calls, _ => { }));
        var main = Open(Main);
        // Changed after opening, so that a clone made from the registered factory would lack the
        // scale and the badge; the copy must come from the live object.
        main.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        new SceneObject(_world, "Badge").Transform.SetParent(main.Transform, worldPositionStays: false);
        _calls.Clear();

        Assert.True(Stack.AddUI(handMade, false));
        Assert.Equal("Panel_HandMade(Clone)", Stack.GetTopUI()!.Name);
        Assert.Equal("Load Panel_HandMade(Clone) top=Panel_MainPanel(Clone)", _calls[^1]);

        Assert.True(Stack.AddUI(main, true));
        var copy = Stack.GetTopUI()!;
        Assert.NotSame(main, copy);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), copy.Transform.LocalScale);
        Assert.NotNull(copy.Transform.Find("Badge"));
        Assert.Same(_root.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void Destroyed_panels_count_as_absent()
    {
        var main = Open(Main);
        var win = Open(Win);

        // Destroyed without RemoveUI, so the stack is not told; after the tick the calls below
        // have to pass over the dead entry.
        win.Destroy();
        _world.Tick(0.016f);

        Assert.Same(main, Stack.GetTopUI());
        Assert.False(Stack.isUIExit("Panel_GameWin"));
        Assert.False(Stack.isTopUICheck(win));
        Assert.False(Stack.RemoveUI(win));
        Assert.False(Stack.RemoveUI("Panel_GameWin"));
        Assert.True(Stack.AddUI(Main, true));
    }

    [Fact]
    public void A_second_init_forgets_the_earlier_panels_but_leaves_them_in_the_scene()
    {
        var main = Open(Main);
        var newRoot = new SceneObject(_world, "UIRoot2");

        Stack.Init(newRoot);
        _world.Tick(0.016f);

        Assert.Null(Stack.GetTopUI());
        Assert.False(Stack.isUIExit(main));
        Assert.True(main.IsAlive());
        Assert.Same(_root.Transform, main.Transform.Parent);
        // Opens with repeats refused although a main panel is still in the scene: the new list is
        // empty, and only the list counts.
        Assert.Same(newRoot.Transform, Open(Main).Transform.Parent);
    }

    [Fact]
    public void A_panels_update_is_its_frame_tick()
    {
        var main = Open(Main);

        _world.Tick(0.016f);
        _world.Tick(0.016f);

        Assert.Equal(2, _calls.Count(c => c == "Update " + main.Name));
    }

    [Fact]
    public void The_component_form_keeps_a_stack_of_its_own_with_the_same_rules()
    {
        var host = new SceneObject(_world, "Host").AddComponent<UIAdd_Remove>();
        // Its list exists from construction, before any Init.
        Assert.Null(host.GetTopUI());
        var otherRoot = new SceneObject(_world, "OtherRoot");
        host.Init(otherRoot);

        Assert.True(host.AddUI(Win, false));
        Assert.False(host.AddUI(Win, false));
        var win = host.GetTopUI()!;
        Assert.Same(otherRoot.Transform, win.Transform.Parent);
        Assert.Null(Stack.GetTopUI());
        Assert.True(host.isTopUICheck("Panel_GameWin"));
        Assert.False(host.AddUI("UIs/Panels/NotAPanel", true));

        Assert.True(host.AddUI(win, true));
        // Takes the lower panel, win itself. Its clone, Panel_GameWin(Clone)(Clone), stays and
        // still matches by name, which is why the two checks below differ.
        Assert.True(host.RemoveUI("Panel_GameWin"));
        Assert.True(host.isUIExit("Panel_GameWin"));
        Assert.False(host.isUIExit(win));
    }

    private sealed class ProbePanel(List<string> calls, Action<SceneObject> onRemove) : CUI
    {
        protected override void Awake() => calls.Add("Awake " + Name);

        public override void Load()
        {
            // Asks the UIFrame singleton even when the panel opens on a UIAdd_Remove stack. As
            // Load runs before the push, the top it sees there is the previous one.
            calls.Add($"Load {Name} top={UIFrame.Instance.GetTopUI()?.Name ?? "none"}");
            base.Load();
        }

        public override void Update() => calls.Add("Update " + Name);

        public override void Remove()
        {
            calls.Add($"Remove {Name} alive={GameObject.IsAlive()}");
            onRemove(GameObject);
        }
    }

    private sealed class Witness(List<string> calls) : Component
    {
        protected override void Awake() => calls.Add("Awake " + Name);
    }
}
