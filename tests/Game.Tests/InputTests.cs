/*
 * Tests how the input panel turns finger movement into a gesture, and that a press on the
 * computer's pieces picks up nothing. The gesture test drives DragStep directly on a bare panel,
 * while the other presses through the full scene.
 */
using System.Numerics;
using Lanefall.Platform;

namespace Lanefall.Game.Tests;

public sealed class InputTests
{
    /// <summary>
    /// Above is the finger's height over its start point. At 25 the step decides the gesture, and
    /// at 10 the earlier one stays, unless the finger had already been in front: then even an
    /// upward step gives BehindDrag.
    /// </summary>
    [Theory]
    [InlineData(25f, 0f, 1f, false, EInputType.Down, EInputType.Down)]
    [InlineData(25f, 0f, 1f, false, EInputType.RightDrag, EInputType.Down)] // a still finger above the start goes back to Down
    [InlineData(25f, 4f, 0f, false, EInputType.Down, EInputType.RightDrag)]
    [InlineData(25f, -4f, 0f, false, EInputType.Down, EInputType.LeftDrag)]
    [InlineData(25f, 0f, 4f, false, EInputType.Down, EInputType.FrotDrag)]
    [InlineData(25f, 0f, -7f, false, EInputType.Down, EInputType.BehindDrag)]
    [InlineData(10f, 0f, 4f, false, EInputType.Down, EInputType.Down)]
    [InlineData(10f, 0f, 4f, false, EInputType.LeftDrag, EInputType.LeftDrag)] // near the start the gesture stays
    [InlineData(10f, 0f, 4f, true, EInputType.Down, EInputType.BehindDrag)]
    public void Drag_steps_latch_a_gesture(float above, float dx, float dy, bool hadFront, EInputType before, EInputType expected)
    {
        // No frame runs, so nothing but DragStep changes the state set here.
        using var g = new GameWorld(firstFrame: false);
        var panel = new SceneObject(g.World, "p").AddComponent<Panel_Input>();
        panel._FingerStartPoint = new Vector2(100f, 100f);
        panel._InPutType = before;
        panel.isHaveFront = hadFront;
        panel.DragStep(new Vector2(100f, 100f + above), new Vector2(dx, dy));
        Assert.Equal(expected, panel.InPutType);
    }

    [Fact]
    public void A_press_on_an_enemy_piece_takes_nothing()
    {
        using var g = new GameWorld();
        g.StartGame();
        var enemy = g.Ai.All_WaitCube[1]!.GetComponent<M_Cube>()!;
        g.Press(g.PieceCentre(enemy));
        // A few extra frames give a delayed pick-up the chance to show itself.
        g.Tick(5);
        Assert.Null(g.Human.Choice_Cube);
        Assert.Equal(ECubeState.InTheWaitArea, enemy.State);
        g.Release();
    }
}
