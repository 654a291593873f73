/*
 * Checks which object the pointer hits and which events reach its handlers, in what order. Tests
 * lay out boxes on the fixture's canvas, then feed mouse or touch states; each Pointer or Touch
 * call writes one state and runs one frame, and Gesture presses, moves and releases through
 * several. Handlers append strings to the shared log, so comparing that list checks order across
 * objects as well as content. Boxes made later lie on top of earlier siblings. xUnit creates the
 * class anew for each case, so the world and log start empty.
 */
using System.Numerics;

namespace Lanefall.Platform.Tests;

public sealed class UiPointerTests
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// Uses the object's name as the label, so log entries such as "A:Down@50,50" tell which object
    /// heard the event.
    /// </summary>
    private PointerLog Log(SceneObject o) => o.AddComponent(new PointerLog(_log, o.Name));

    /// <summary>
    /// Every scene starts with box A under the point (50, 50), so "A" is the answer when the rival
    /// is passed over. Null means that nothing was hit.
    /// </summary>
    [Theory]
    [InlineData("later sibling", "B")]
    [InlineData("child over parent", "Child")]
    [InlineData("parent outside its child", "Parent")]
    [InlineData("not a raycast target", "A")]
    [InlineData("disabled graphic", "A")]
    [InlineData("inactive object", "A")]
    [InlineData("higher sorting canvas", "Over")]
    [InlineData("lower sorting canvas created later", "A")]
    [InlineData("same sorting canvas created later", "Later")]
    [InlineData("outside everything", null)]
    public void The_pointer_hits_the_topmost_raycast_target(string scene, string? expected)
    {
        var point = new Vector2(50, 50);
        var a = _ui.Box("A", null, 0, 0, 100, 100);
        switch (scene)
        {
            case "later sibling":
                _ui.Box("B", null, 40, 40, 100, 100);
                break;
            case "child over parent":
            case "parent outside its child":
                var parent = _ui.Box("Parent", null, 0, 0, 200, 200);
                _ui.Box("Child", parent, 0, 0, 60, 60);
                // (150, 150) lies outside the 60 by 60 child but inside the 200 by 200 parent,
                // which in turn covers A's spot in the drawing order.
                if (scene == "parent outside its child") point = new Vector2(150, 150);
                break;
            case "not a raycast target":
                _ui.Box("B", null, 0, 0, 100, 100).GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "disabled graphic":
                _ui.Box("B", null, 0, 0, 100, 100).GetComponent<Image>()!.Enabled = false;
                break;
            case "inactive object":
                var holder = _ui.Box("Holder", null, 200, 200, 10, 10);
                // The offset of -200 cancels the holder's position, so B covers the point while
                // the holder does not. B is active itself; only its parent is switched off, and
                // that must be enough to hide it.
                _ui.Box("B", holder, -200, -200, 100, 100);
                holder.SetActive(false);
                break;
            case "higher sorting canvas":
            case "lower sorting canvas created later":
            case "same sorting canvas created later":
                // The fixture's canvas (sorting 0) was made first; the rival sits on a canvas made after it.
                var (order, name) = scene switch
                {
                    "higher sorting canvas" => (1, "Over"),
                    "lower sorting canvas created later" => (-1, "Under"),
                    _ => (0, "Later"),
                };
                var rival = _ui.Box(name, null, 0, 0, 100, 100);
                // Keeping the local placement leaves the rival at the same offset on its new
                // canvas, so only the sorting decides between it and A.
                rival.Transform.SetParent(_ui.Canvas2("Other", order).Transform, false);
                break;
            default:
                point = new Vector2(500, 900);
                break;
        }
        Assert.Equal(expected, _ui.World.UI.RaycastTopmost(point)?.Name);
    }

    [Fact]
    public void A_button_is_clicked_by_a_press_and_release_over_it()
    {
        var button = _ui.Box("Button", null, 100, 100, 200, 80).AddComponent<Button>();
        var clicks = 0;
        button.Clicked += () => clicks++;

        _ui.Pointer(150, 120, held: true);
        Assert.True(button.Pressed);
        // Moves about 14 pixels but stays over the button, so the release still counts as a click.
        _ui.Pointer(160, 130, held: true);
        _ui.Pointer(160, 130, held: false);

        Assert.False(button.Pressed);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("down 50 50, up 50 50", "A:Down@50,50 A:Up@50,50 A:Click@50,50")]
    [InlineData("down 50 50, move 60 60, up 60 60", "A:Down@50,50 A:Up@60,60 A:Click@60,60")]
    [InlineData("down 50 50, up 250 50", "A:Down@50,50 A:Up@250,50")]
    [InlineData("down 50 50, up 50 50, down 250 50, up 250 50", "A:Down@50,50 A:Up@50,50 A:Click@50,50 B:Down@250,50 B:Up@250,50 B:Click@250,50")]
    public void Presses_and_releases_that_arrive_within_one_frame_are_all_delivered_in_order(string script, string expected)
    {
        Log(_ui.Box("A", null, 0, 0, 100, 100));
        Log(_ui.Box("B", null, 200, 0, 100, 100));
        // The logging handlers also take drags; a threshold this high keeps the 200-pixel move
        // from starting one and adding drag entries.
        _ui.World.UI.DragThreshold = 1000;

        InputQueueTests.Queue(_ui.World.Input, script);
        // Eight frames leave room for the longest script, which has four steps, to be spread over
        // several frames.
        for (var i = 0; i < 8; i++) _ui.World.Tick(1f / 60f);

        Assert.Equal(expected, string.Join(" ", _log));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_that_handles_each_of_them()
    {
        var grand = _ui.Box("Grand", null, 0, 0, 300, 300);
        Log(grand);
        var parent = _ui.Box("Parent", grand, 0, 0, 200, 200);
        Log(parent);
        var child = _ui.Box("Child", parent, 0, 0, 100, 100);
        child.AddComponent(new ClickLog(_log, "Child"));
        _ui.Box("Leaf", child, 0, 0, 50, 50);

        // The point lies over Leaf, which handles nothing. Down and up pass Child, which takes
        // clicks only, and stop at Parent; the click stops at Child. Grand hears nothing, because
        // each event ends at the first handler it finds.
        _ui.Gesture((20, 20));

        Assert.Equal(["Parent:Down@20,20", "Parent:Up@20,20", "Child:Click"], _log);
    }

    [Fact]
    public void The_up_goes_to_the_pressed_object_and_a_click_needs_the_release_over_it()
    {
        var a = _ui.Box("A", null, 0, 0, 100, 100);
        Log(a);
        var b = _ui.Box("B", null, 200, 0, 100, 100);
        Log(b);
        _ui.World.UI.DragThreshold = 1000;

        // B lies under the release but gets no up, since it was never pressed, and A gets no
        // click.
        _ui.Gesture((50, 50), (250, 50));
        Assert.Equal(["A:Down@50,50", "A:Up@250,50"], _log);

        _log.Clear();
        // Leaving A on the way does not spoil the click; only where the release happens counts.
        _ui.Gesture((50, 50), (250, 50), (60, 60));
        Assert.Equal(["A:Down@50,50", "A:Up@60,60", "A:Click@60,60"], _log);
    }

    /// <summary>
    /// A move of 5 pixels is too short to begin a drag and one of 12 is enough. The first drag
    /// delta is 7, counted from the previous frame at 105 and not from the press at 100. The
    /// repeated position (112, 100) yields no event, and the pad keeps receiving drags while the
    /// pointer is outside it at (400, 400).
    /// </summary>
    [Fact]
    public void A_drag_begins_past_the_threshold_and_reports_each_frames_movement()
    {
        var pad = _ui.Box("Pad", null, 0, 0, 300, 300);
        var handler = Log(pad);

        _ui.Pointer(100, 100, held: true);
        _ui.Pointer(105, 100, held: true);
        _ui.Pointer(112, 100, held: true);
        _ui.Pointer(112, 100, held: true);
        _ui.Pointer(120, 110, held: true);
        _ui.Pointer(400, 400, held: true);
        _ui.Pointer(130, 130, held: true);
        _ui.Pointer(130, 130, held: false);

        Assert.Equal(
        [
            "Pad:Down@100,100",
            "Pad:BeginDrag@112,100", "Pad:Drag@112,100 d7,0",
            "Pad:Drag@120,110 d8,10",
            "Pad:Drag@400,400 d280,290",
            "Pad:Drag@130,130 d-270,-270",
            "Pad:Up@130,130", "Pad:Click@130,130", "Pad:EndDrag@130,130",
        ], _log);
        // Index 2 is the first Drag, after Down and BeginDrag. It still carries the place and the
        // object of the press.
        var drag = handler.Events[2];
        Assert.Equal(new Vector2(100, 100), drag.PressPosition);
        Assert.Same(pad, drag.PointerPressRaycast);
        Assert.True(drag.Dragging);
    }

    // A borrower is lent one reused copy; a handler beside it that keeps its events still gets copies of its own.
    [Fact]
    public void A_borrowing_handler_reads_each_event_and_a_keeping_one_beside_it_keeps_its_own()
    {
        var pad = _ui.Box("Pad", null, 0, 0, 300, 300);
        var keeper = Log(pad);
        var seen = new List<string>();
        pad.AddComponent(new Borrower(seen));

        _ui.Gesture((100, 100), (120, 100), (150, 130));

        Assert.Equal(["Down@100,100", "BeginDrag@120,100", "Drag@120,100 d20,0", "Drag@150,130 d30,30", "EndDrag@150,130"], seen);
        // Distinct would drop repeats if one instance had been handed to the keeper more than
        // once. The two checks below show that the early events were not overwritten by later
        // ones, which end at (150, 130).
        Assert.Equal(keeper.Events.Count, keeper.Events.Distinct().Count());
        Assert.Equal(new Vector2(100, 100), keeper.Events[0].Position);
        Assert.Equal(new Vector2(20, 0), keeper.Events[2].Delta);
    }

    /// <summary>
    /// Turns each event into text at once and keeps no reference, as a borrower must when the
    /// instance it is lent is used again.
    /// </summary>
    private sealed class Borrower(List<string> seen) : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
        IPointerEventBorrower
    {
        public void OnPointerDown(PointerEventData e) => seen.Add($"Down@{e.Position.X},{e.Position.Y}");
        public void OnBeginDrag(PointerEventData e) => seen.Add($"BeginDrag@{e.Position.X},{e.Position.Y}");
        public void OnDrag(PointerEventData e) => seen.Add($"Drag@{e.Position.X},{e.Position.Y} d{e.Delta.X},{e.Delta.Y}");
        public void OnEndDrag(PointerEventData e) => seen.Add($"EndDrag@{e.Position.X},{e.Position.Y}");
    }

    [Fact]
    public void A_drag_taken_by_an_ancestor_lifts_the_pressed_button_without_a_click()
    {
        var list = _ui.Box("List", null, 0, 0, 300, 300);
        list.AddComponent(new DragOnly(_log));
        var button = _ui.Box("Button", list, 10, 10, 100, 100).AddComponent<Button>();
        button.Clicked += () => _log.Add("clicked");

        _ui.Pointer(50, 50, held: true);
        Assert.True(button.Pressed);
        // Moves 20 pixels up, past the threshold but still over the button, so the press is lost
        // to the list's drag and not to leaving the button. The release below is over the button
        // too, yet clicks nothing.
        _ui.Pointer(50, 70, held: true);
        Assert.False(button.Pressed);
        _ui.Pointer(50, 50, held: false);

        Assert.Equal(["BeginDrag", "Drag", "EndDrag"], _log);
    }

    [Fact]
    public void A_panel_that_catches_the_pointer_only_on_its_buttons_lets_the_rest_through()
    {
        var input = _ui.Box("Panel_Input", null, 0, 0, 540, 960);
        Log(input);
        var panel = _ui.Box("Panel_MainPanel", null, 0, 0, 540, 960);
        // The panel covers the whole screen above Panel_Input, so as a raycast target it would
        // take every press that misses the button.
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var start = _ui.Box("Btn_StartGame", panel, 170, 400, 200, 80).AddComponent<Button>();
        var clicks = 0;
        start.Clicked += () => clicks++;

        _ui.Gesture((270, 440));
        Assert.Equal(1, clicks);
        // Panel_Input is a sibling of the panel, not an ancestor of the button, so a press on the
        // button does not bubble to it.
        Assert.Empty(_log);

        _ui.Gesture((270, 100));
        Assert.Equal(1, clicks);
        Assert.Equal(["Panel_Input:Down@270,100", "Panel_Input:Up@270,100", "Panel_Input:Click@270,100"], _log);
    }

    [Fact]
    public void Touches_drive_the_same_events_following_the_first_finger_only()
    {
        var pad = _ui.Box("Pad", null, 0, 0, 300, 300);
        var handler = Log(pad);

        // Finger 3 lands first and is the one followed. Finger 4 moves 40 pixels while 3 is down
        // and moves again after 3 has lifted, but adds no entry: a finger that was passed over
        // does not take the pointer later.
        _ui.Touch(new Touch(3, new Vector2(100, 100), TouchPhase.Began));
        _ui.Touch(new Touch(3, new Vector2(115, 100), TouchPhase.Moved), new Touch(4, new Vector2(10, 10), TouchPhase.Began));
        _ui.Touch(new Touch(3, new Vector2(115, 100), TouchPhase.Stationary), new Touch(4, new Vector2(50, 10), TouchPhase.Moved));
        // The finger lifts 5 pixels from its last position in each direction. The up, click and
        // end of drag report the new place, with no Drag event for that last step.
        _ui.Touch(new Touch(3, new Vector2(120, 105), TouchPhase.Ended), new Touch(4, new Vector2(50, 10), TouchPhase.Stationary));
        _ui.Touch(new Touch(4, new Vector2(60, 10), TouchPhase.Moved));

        Assert.Equal(
        [
            "Pad:Down@100,100", "Pad:BeginDrag@115,100", "Pad:Drag@115,100 d15,0",
            "Pad:Up@120,105", "Pad:Click@120,105", "Pad:EndDrag@120,105",
        ], _log);
        Assert.All(handler.Events, e => Assert.Equal(3, e.PointerId));
    }

    [Fact]
    public void A_finger_that_vanishes_counts_as_lifted_and_a_cancelled_one_clicks_nothing()
    {
        var pad = _ui.Box("Pad", null, 0, 0, 300, 300);
        Log(pad);

        _ui.Touch(new Touch(0, new Vector2(100, 100), TouchPhase.Began));
        // An empty list means the finger is gone without an Ended phase. It is released where it
        // was last seen, and since that is over the pad it also clicks.
        _ui.Touch();
        _ui.Touch(new Touch(1, new Vector2(50, 50), TouchPhase.Began));
        // A cancelled finger still sends the up, so the pressed object can let go, but no click
        // follows.
        _ui.Touch(new Touch(1, new Vector2(50, 50), TouchPhase.Canceled));

        Assert.Equal(["Pad:Down@100,100", "Pad:Up@100,100", "Pad:Click@100,100", "Pad:Down@50,50", "Pad:Up@50,50"], _log);
    }

    [Fact]
    public void A_tap_within_one_frame_clicks_once_even_if_the_host_leaves_it_in_the_list()
    {
        var pad = _ui.Box("Pad", null, 0, 0, 300, 300);
        Log(pad);
        // The touch is first seen already ended, without a Began, so press, release and click must
        // all come from this one entry. The second frame shows the same finger ended again and
        // must not start a new tap.
        var tap = new Touch(0, new Vector2(100, 100), TouchPhase.Ended);

        _ui.Touch(tap);
        _ui.Touch(tap);

        Assert.Equal(["Pad:Down@100,100", "Pad:Up@100,100", "Pad:Click@100,100"], _log);
    }

    [Fact]
    public void A_press_target_destroyed_before_the_release_hears_nothing_more()
    {
        var a = _ui.Box("A", null, 0, 0, 100, 100);
        Log(a);
        _ui.Pointer(50, 50, held: true);
        a.Destroy();
        _ui.Pointer(50, 50, held: true); // the frame that carries out the destruction
        // More than 30 pixels from the press, enough to begin a drag if the press target still
        // counted.
        _ui.Pointer(60, 80, held: true);
        _ui.Pointer(60, 80, held: false);

        Assert.Equal(["A:Down@50,50"], _log);
        // The release still ends the press, although its target is gone and no handler was told.
        Assert.False(_ui.World.UI.IsPointerDown);
    }

    [Fact]
    public void Handlers_on_disabled_components_are_skipped_when_bubbling()
    {
        var parent = _ui.Box("Parent", null, 0, 0, 200, 200);
        Log(parent);
        var child = _ui.Box("Child", parent, 0, 0, 100, 100);
        // Only the log component is disabled. The child's image stays on and is still hit, so the
        // search starts at the child and goes on to the parent.
        Log(child).Enabled = false;

        _ui.Gesture((20, 20));

        Assert.Equal(["Parent:Down@20,20", "Parent:Up@20,20", "Parent:Click@20,20"], _log);
    }

    /// <summary>
    /// Handles no down, up or click, so the log holds the drag events and whatever the button adds.
    /// </summary>
    private sealed class DragOnly(List<string> log) : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData eventData) => log.Add("BeginDrag");
        public void OnDrag(PointerEventData eventData) => log.Add("Drag");
        public void OnEndDrag(PointerEventData eventData) => log.Add("EndDrag");
    }
}
