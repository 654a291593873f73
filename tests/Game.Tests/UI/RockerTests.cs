/*
 * Checks how the joystick turns a touch into Direction and into a place for its handle. The
 * constructor builds a canvas with a joystick, a background and a handle, and one tick lets the
 * joystick set itself up. The background is 200 units wide and centred on the screen, so its
 * radius is 100 and a touch 50 pixels to the right reads 0.5. Most tests hand a drag straight to
 * the joystick through Touch, while one goes through the world's input and ticks.
 */
using System.Numerics;
using Lanefall.Game;
using Lanefall.Platform;

namespace Lanefall.Game.Tests.UI;

public sealed class RockerTests
{
    // A 540 x 960 screen at the canvas's reference size: one canvas unit per pixel.
    private static readonly Vector2 Centre = new(270f, 480f);

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so options set on the joystick in
    /// one test do not reach another.
    /// </summary>
    private readonly World _world = new();
    private readonly TestRocker _rocker;
    private readonly RectTransform _handle;

    /// <summary>Exposes the joystick's helpers and its raw input to the tests.</summary>
    private sealed class TestRocker : Rocker
    {
        public Vector2 RawInput => input;
        public float Snap(float value, AxisOptions axis) => SnapFloat(value, axis);
        public Vector2 Anchored(Vector2 screen) => ScreenPointToAnchoredPosition(screen);

        /// <summary>
        /// Puts a raw value where a touch would have left its result and runs only the axis filter
        /// on it.
        /// </summary>
        public void Format(Vector2 raw)
        {
            input = raw;
            FormatInput();
        }
    }

    /// <summary>
    /// Gives the background and the handle wrong pivots, anchors and positions on purpose, so that
    /// the set-up has something to correct and a test can tell that it ran.
    /// </summary>
    public RockerTests()
    {
        var canvasObj = new SceneObject(_world, "Canvas");
        canvasObj.AddComponent<Canvas>();

        var joystick = new SceneObject(_world, "Rocker");
        joystick.Transform.SetParent(canvasObj.Transform, worldPositionStays: false);
        joystick.AddComponent<RectTransform>().SizeDelta = new Vector2(400f, 400f);
        _rocker = joystick.AddComponent<TestRocker>();

        var background = new SceneObject(_world, "Background");
        background.Transform.SetParent(joystick.Transform, worldPositionStays: false);
        background.AddComponent<Image>().RectTransform.SizeDelta = new Vector2(200f, 200f);
        background.GetComponent<RectTransform>()!.Pivot = Vector2.Zero; // set-up puts it back at the centre

        var handle = new SceneObject(_world, "Handle");
        handle.Transform.SetParent(background.Transform, worldPositionStays: false);
        _handle = handle.AddComponent<Image>().RectTransform;
        _handle.SizeDelta = new Vector2(60f, 60f);
        _handle.AnchorMin = Vector2.Zero;
        _handle.AnchoredPosition = new Vector2(7f, 7f);

        // Both rectangles have to be linked before the first tick, because the joystick's set-up
        // in that tick works on them.
        _rocker.background = background.GetComponent<RectTransform>();
        _rocker.handle = _handle;
        _world.Tick(1f / 60f);
    }

    /// <summary>
    /// The offset is in pixels from the centre of the screen, with y pointing up. No press comes
    /// before the drag.
    /// </summary>
    private void Touch(Vector2 offset) => _rocker.OnDrag(new PointerEventData { Position = Centre + offset });

    /// <summary>
    /// Allows for rounding in the divisions and square roots behind the compared values.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Set_up_centres_the_background_pivot_and_the_handle()
    {
        Assert.Equal(new Vector2(0.5f, 0.5f), _rocker.background!.Pivot);
        Assert.Equal(new Vector2(0.5f, 0.5f), _handle.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), _handle.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0.5f), _handle.Pivot);
        Assert.Equal(Vector2.Zero, _handle.AnchoredPosition);
    }

    /// <summary>
    /// In the last row the offset (300, 400) is 500 long, five radii. It is cut to length 1 in the
    /// same direction, (0.6, 0.8), and the handle goes to that times the radius, (60, 80).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)] // the centre
    [InlineData(50f, 0f, 0.5f, 0f, 50f, 0f)]
    [InlineData(300f, 0f, 1f, 0f, 100f, 0f)] // outside the background: held on the rim
    [InlineData(0f, -80f, 0f, -0.8f, 0f, -80f)]
    [InlineData(300f, 400f, 0.6f, 0.8f, 60f, 80f)] // beyond the rim, on its direction
    public void A_touch_gives_the_offset_in_radii_and_places_the_handle(float dx, float dy, float ix, float iy, float hx, float hy)
    {
        Touch(new Vector2(dx, dy));

        Near(new Vector2(ix, iy), _rocker.Direction);
        Near(new Vector2(hx, hy), _handle.AnchoredPosition);
    }

    /// <summary>
    /// The limit itself belongs to the dead zone: 20 / 100 is exactly 0.2 and gives zero. Beyond it
    /// the input is not stretched, so 30 pixels read 0.3 and not a value counted from the edge of
    /// the zone.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f)] // 0.1 of the radius, inside a dead zone of 0.2
    [InlineData(20f, 0f, 0f)] // on the edge: still zero
    [InlineData(30f, 0.3f, 30f)]
    public void The_dead_zone_zeroes_small_pushes_and_keeps_the_handle_at_rest(float dx, float input, float handleX)
    {
        _rocker.DeadZone = 0.2f;

        Touch(new Vector2(dx, 0f));

        Near(new Vector2(input, 0f), _rocker.Direction);
        Near(new Vector2(handleX, 0f), _handle.AnchoredPosition);
    }

    [Theory]
    [InlineData(AxisOptions.Both, 0.3f, 0.4f)]
    [InlineData(AxisOptions.Horizontal, 0.3f, 0f)]
    [InlineData(AxisOptions.Vertical, 0f, 0.4f)]
    public void Axis_options_report_only_the_chosen_part_of_a_diagonal(AxisOptions axes, float x, float y)
    {
        _rocker.AxisOptions = axes;

        Touch(new Vector2(30f, 40f));

        Near(new Vector2(x, y), _rocker.Direction);
        // The handle follows the filtered input, so it too stays on the chosen axis.
        Near(new Vector2(x, y) * 100f, _handle.AnchoredPosition);
    }

    [Fact]
    public void On_one_axis_the_far_side_is_measured_on_that_axis_alone()
    {
        _rocker.AxisOptions = AxisOptions.Horizontal;
        // The vertical 500 has to be dropped before the length is limited. Limiting first would
        // divide by about 506 and leave some 0.16 instead of 0.8.
        Touch(new Vector2(80f, 500f));
        Near(new Vector2(0.8f, 0f), _rocker.Direction);
    }

    [Fact]
    public void Handle_range_scales_how_far_the_handle_travels_but_not_the_input()
    {
        _rocker.HandleRange = 0.5f;
        // The touch is held at the rim, so the input is 1, and the handle travels 1 x 100 x 0.5 =
        // 50 units.
        Touch(new Vector2(300f, 0f));
        Near(new Vector2(1f, 0f), _rocker.Direction);
        Near(new Vector2(50f, 0f), _handle.AnchoredPosition);
    }

    /// <summary>
    /// The rows sit in pairs on either side of 22.5, 67.5, 112.5 and 157.5 degrees, where an axis
    /// changes between zero and a full step. Between 22.5 and 67.5 degrees, for instance, both axes
    /// read 1.
    /// </summary>
    [Theory]
    // Angle from straight up, in degrees, and what each snapped axis reads (both axes active).
    [InlineData(10f, 0f, 1f)]
    [InlineData(-10f, 0f, 1f)] // up and slightly left
    [InlineData(22f, 0f, 1f)]
    [InlineData(23f, 1f, 1f)]
    [InlineData(45f, 1f, 1f)]
    [InlineData(67f, 1f, 1f)]
    [InlineData(68f, 1f, 0f)]
    [InlineData(-90f, -1f, 0f)] // to the left
    [InlineData(112f, 1f, 0f)]
    [InlineData(113f, 1f, -1f)]
    [InlineData(157f, 1f, -1f)]
    [InlineData(158f, 0f, -1f)]
    [InlineData(180f, 0f, -1f)]
    public void Snapping_with_both_axes_zeroes_an_axis_near_the_other_one(float degrees, float horizontal, float vertical)
    {
        _rocker.SnapX = true;
        _rocker.SnapY = true;
        var rad = degrees * MathUtil.Deg2Rad;

        // Sine gives x and cosine gives y because the angle is counted from straight up,
        // clockwise. Sixty pixels are 0.6 of the radius, inside the rim, so the full steps come
        // from snapping alone.
        Touch(new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * 60f);

        Assert.Equal(horizontal, _rocker.Horizontal);
        Assert.Equal(vertical, _rocker.Vertical);
        Assert.Equal(new Vector2(horizontal, vertical), _rocker.Direction);
    }

    /// <summary>
    /// With one axis active the size of the value does not matter: -0.05 becomes -1. Zero has no
    /// sign and must not turn into a step.
    /// </summary>
    [Theory]
    [InlineData(AxisOptions.Horizontal, 0.2f, 1f)]
    [InlineData(AxisOptions.Horizontal, -0.05f, -1f)]
    [InlineData(AxisOptions.Vertical, 0.7f, 1f)]
    [InlineData(AxisOptions.Horizontal, 0f, 0f)]
    [InlineData(AxisOptions.Both, 0f, 0f)]
    public void Snapping_on_one_axis_gives_the_sign_and_zero_stays_zero(AxisOptions axes, float value, float snapped)
    {
        _rocker.AxisOptions = axes;
        Assert.Equal(snapped, _rocker.Snap(value, axes));
    }

    [Fact]
    public void Releasing_returns_the_input_and_the_handle_to_rest()
    {
        // Moves the joystick off its rest first, as otherwise the checks would hold without any
        // release.
        Touch(new Vector2(40f, 40f));
        _rocker.OnPointerUp(new PointerEventData());

        Assert.Equal(Vector2.Zero, _rocker.Direction);
        Assert.Equal(Vector2.Zero, _handle.AnchoredPosition);
    }

    /// <summary>
    /// The sign is dropped when the value is set, so -2 reads back as 2.
    /// </summary>
    [Theory]
    [InlineData(-2f, 2f)]
    [InlineData(0.5f, 0.5f)]
    public void Range_and_dead_zone_store_absolute_values(float assigned, float stored)
    {
        _rocker.HandleRange = assigned;
        _rocker.DeadZone = assigned;
        Assert.Equal(stored, _rocker.HandleRange);
        Assert.Equal(stored, _rocker.DeadZone);
    }

    [Fact]
    public void FormatInput_zeroes_the_axis_that_is_switched_off()
    {
        _rocker.AxisOptions = AxisOptions.Vertical;
        _rocker.Format(new Vector2(0.4f, -0.3f));
        Assert.Equal(new Vector2(0f, -0.3f), _rocker.RawInput);
    }

    [Fact]
    public void Screen_points_convert_to_anchored_positions_of_the_joystick_rectangle()
    {
        // With its pivot at the bottom left the joystick's 400 x 400 rectangle starts at the screen centre;
        // the background is anchored at the rectangle's centre, 200 units up and right of that.
        _rocker.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;

        Near(new Vector2(-200f, -200f), _rocker.Anchored(Centre));
        // The second point is 50 right of and 30 below the corner, so measured from the anchor at
        // (200, 200) it is 50 - 200 = -150 and -30 - 200 = -230.
        Near(new Vector2(-150f, -230f), _rocker.Anchored(Centre + new Vector2(50f, -30f)));
        Near(Vector2.Zero, _rocker.Anchored(Centre + new Vector2(200f, 200f)));
    }

    /// <summary>
    /// Each change of the pointer takes effect in the tick after it, so every step is followed by
    /// one.
    /// </summary>
    [Fact]
    public void A_press_drag_and_release_through_the_pointer_events_drive_the_joystick()
    {
        _world.Input.SetPointer(Centre + new Vector2(50f, 0f), held: true);
        _world.Tick(1f / 60f);
        Near(new Vector2(0.5f, 0f), _rocker.Direction);

        // This point is 300 above the centre and outside the joystick's rectangle, which reaches
        // only 200 up. A drag that began inside goes on following the pointer.
        _world.Input.SetPointer(Centre + new Vector2(0f, 300f), held: true);
        _world.Tick(1f / 60f);
        Near(new Vector2(0f, 1f), _rocker.Direction);
        Near(new Vector2(0f, 100f), _handle.AnchoredPosition);

        _world.Input.SetPointer(Centre + new Vector2(0f, 300f), held: false);
        _world.Tick(1f / 60f);
        Assert.Equal(Vector2.Zero, _rocker.Direction);
        Assert.Equal(Vector2.Zero, _handle.AnchoredPosition);
    }

    [Fact]
    public void A_canvas_scale_factor_divides_the_pixel_offset()
    {
        _world.Screen.Resize(1080, 1920); // twice the reference size: two pixels per canvas unit
        var centre = new Vector2(540f, 960f);

        // At two pixels per unit, 100 pixels are 50 units, half the radius. No tick follows the
        // resize, so the drag itself has to work with the new scale.
        _rocker.OnDrag(new PointerEventData { Position = centre + new Vector2(100f, 0f) });

        Near(new Vector2(0.5f, 0f), _rocker.Direction);
        Near(new Vector2(50f, 0f), _handle.AnchoredPosition);
    }

    /// <summary>
    /// The tick and the press each meet the missing rectangles, yet only one line may be logged.
    /// The search covers the whole world's log, so the complete joystick from the constructor must
    /// not have written such a line either.
    /// </summary>
    [Fact]
    public void A_joystick_without_its_rectangles_logs_once_and_stays_at_rest()
    {
        var bare = new SceneObject(_world, "Bare").AddComponent<Rocker>();
        _world.Tick(1f / 60f);

        bare.OnPointerDown(new PointerEventData { Position = Centre });

        Assert.Equal(Vector2.Zero, bare.Direction);
        Assert.Single(_world.Log.Lines, l => l.StartsWith("Rocker:", StringComparison.Ordinal));
    }
}
