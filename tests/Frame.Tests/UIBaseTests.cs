/*
 * Checks two UI behaviours that depend on the frame tick: which Update a button runs, and how a
 * Panel slides out when removed. Objects are built directly in a test world, which is then ticked
 * by hand with chosen deltas.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Frame.Tests;

public sealed class UIBaseTests
{
    private readonly World _world = new();

    [Fact]
    public void A_buttons_interface_update_is_not_its_frame_tick()
    {
        // The call through I_UI must not reach the overridden Update, so Ticks is still 0 before
        // the first world tick.
        var button = new SceneObject(_world, "Btn").AddComponent<CountingButton>();

        ((I_UI)button).Update();
        Assert.Equal(0, button.Ticks);
        _world.Tick(0.016f);
        _world.Tick(0.016f);

        Assert.Equal((1, 2), (button.Starts, button.Ticks));
    }

    [Fact]
    public void A_sliding_panel_moves_off_by_the_screen_width_plus_300_then_destroys_itself()
    {
        // The distance is 540 + 300 = 840, so a panel at x = 100 ends at 940. After 0.2 s it is
        // still on its way and alive; by 0.4 s it has arrived and is destroyed.
        _world.Screen.Resize(540, 960);
        var panel = new SceneObject(_world, "Panel").AddComponent<Panel>();
        panel.Transform.Position = new Vector3(100, 50, 0);

        panel.Remove();
        _world.Tick(0.2f);
        Assert.True(panel.GameObject.IsAlive());
        Assert.InRange(panel.Transform.Position.X, 101f, 939f);

        _world.Tick(0.2f);
        Assert.Equal(new Vector3(940, 50, 0), panel.Transform.Position);
        Assert.False(panel.GameObject.IsAlive());
    }

    private sealed class CountingButton : CButton
    {
        public int Starts { get; private set; }
        public int Ticks { get; private set; }

        protected override void Start() => Starts++;

        protected override void Update() => Ticks++;
    }
}
