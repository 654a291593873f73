/*
 * Takes the hash of a small scene, makes one change and takes it again. Scene builds an identical
 * world on each call, with a Counter on the board's child whose fields cover the kinds of value
 * the hash must read. The theory turns each name in BoardChanges into one change and expects the
 * Board half to move and the UI half to stay. The remaining tests do the reverse for a button's
 * size, leave both halves alone for a field marked NotHashed, and check the printed line.
 */
using System.Numerics;

namespace Lanefall.Platform.Tests;

/// <summary>
/// The state hash tells two worlds apart by any one bit of what a run plays with, and keeps the UI's part
/// apart from the board's.
/// </summary>
public sealed class StateHashTests
{
    private sealed class Counter : Component
    {
        public int Hits;
        private float _charge = 0.5f;
        public Vector3 Aim;
        public ECounterMode Mode;
        public List<int> Seen = [];
        public SceneObject? Target;
        public string Label = "ready";
        [NotHashed] public double MeasuredMilliseconds;

        public void Charge(float by) => _charge += by;
    }

    public enum ECounterMode
    {
        Idle,
        Busy,
    }

    /// <summary>The same small scene in a fresh world each time: a board object with a child, and a canvas with a button.</summary>
    private static (World World, SceneObject Board, Counter Counter, SceneObject Button) Scene()
    {
        var world = new World();
        // The seed and the screen size are fixed so that two calls give equal hashes, which the
        // tests rely on.
        world.Seed(3);
        world.Screen.Resize(540, 960);
        var board = new SceneObject(world, "Board");
        board.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var child = new SceneObject(world, "Piece");
        child.Transform.SetParent(board.Transform, worldPositionStays: false);
        var counter = child.AddComponent<Counter>();
        // Set from the start, so that clearing it later is a change.
        counter.Target = board;
        var canvas = new SceneObject(world, "UIRoot");
        canvas.AddComponent<Canvas>();
        var button = new SceneObject(world, "Button");
        button.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        button.AddComponent<RectTransform>();
        return (world, board, counter, button);
    }

    /// <summary>
    /// Each name must match a case label in the test below. One without a label falls to the
    /// default, which switches the component off, so a new name needs its own case.
    /// </summary>
    public static TheoryData<string> BoardChanges =>
    [
        "a position's last bit", "a zero's sign", "a rotation", "an active flag", "an int field", "a private float field",
        "a vector field", "an enumeration field", "a text field", "a list's length", "a reference cleared", "a rules draw", "a looks draw",
        "a component switched off",
    ];

    [Theory]
    [MemberData(nameof(BoardChanges))]
    public void One_change_on_the_board_changes_the_boards_hash_and_not_the_UIs(string change)
    {
        var (world, _, counter, _) = Scene();
        var before = StateHash.Of(world);
        // A second fresh scene must hash the same, or a difference after the change would prove
        // nothing.
        Assert.Equal(before, StateHash.Of(Scene().World));

        var piece = counter.Transform;
        switch (change)
        {
            // The smallest step up from zero, which a hash of rounded values would miss.
            case "a position's last bit": piece.LocalPosition = piece.LocalPosition with { X = MathF.BitIncrement(0f) }; break;
            // -0 and 0 compare as equal and differ only in the sign bit, so the hash has to read
            // the bits.
            case "a zero's sign": piece.LocalPosition = piece.LocalPosition with { Y = -0f }; break;
            case "a rotation": piece.LocalRotation = PortableMath.FromYawPitchRoll(1e-3f, 0f, 0f); break;
            case "an active flag": piece.GameObject.SetActive(false); break;
            case "an int field": counter.Hits++; break;
            // Floats just above 0.5 lie about 6e-8 apart, so adding 1e-7 does change the field;
            // adding 1e-8 would be rounded away.
            case "a private float field": counter.Charge(1e-7f); break;
            case "a vector field": counter.Aim = Vector3.UnitZ; break;
            case "an enumeration field": counter.Mode = ECounterMode.Busy; break;
            case "a text field": counter.Label = "readY"; break;
            case "a list's length": counter.Seen.Add(0); break;
            case "a reference cleared": counter.Target = null; break;
            // The number drawn is dropped; what must show is that the generator has moved on.
            case "a rules draw": world.Random.Range(0, 10); break;
            case "a looks draw": world.LooksRandom.Range(0, 10); break;
            default: counter.Enabled = false; break;
        }
        var after = StateHash.Of(world);
        Assert.NotEqual(before.Board, after.Board);
        Assert.Equal(before.UI, after.UI);
    }

    [Fact]
    public void The_UI_is_hashed_apart_and_what_the_host_measures_not_at_all()
    {
        var (world, _, counter, button) = Scene();
        var before = StateHash.Of(world);
        counter.MeasuredMilliseconds = 16.7;
        Assert.Equal(before, StateHash.Of(world));

        // The button hangs under the canvas, so its size belongs to the UI half.
        button.GetComponent<RectTransform>()!.SizeDelta = new Vector2(100f, 101f);
        var after = StateHash.Of(world);
        Assert.Equal(before.Board, after.Board);
        Assert.NotEqual(before.UI, after.UI);
    }

    [Fact]
    public void A_line_gives_the_frame_and_both_hashes_in_fixed_width_hexadecimal()
    {
        var (world, _, _, _) = Scene();
        world.Tick(1f / 60f);
        var (board, ui) = StateHash.Of(world);
        // The frame is 1 after the single tick. The x16 format pads with zeros, so 0xff would
        // print as 00000000000000ff.
        Assert.Equal($"1 {board:x16} {ui:x16}", StateHash.Line(world));
        Assert.Matches("^1 [0-9a-f]{16} [0-9a-f]{16}$", StateHash.Line(world));
    }
}
