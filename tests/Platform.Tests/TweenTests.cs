/*
 * Checks tweens by starting them on objects in a fresh world, advancing its clock by hand and
 * comparing the object's state with worked values. A tween changes nothing until the world ticks,
 * so each test sets up its tween, ease, delay and callback first and ticks afterwards. Ticks
 * without a step length advances 0.1 s per tick. End values are compared exactly, while values
 * seen midway mostly allow for float rounding.
 */
using System.Numerics;

namespace Lanefall.Platform.Tests;

public sealed class TweenTests
{
    private readonly World _world = new();

    private SceneObject Make(string name = "O", Vector3? at = null)
    {
        var o = new SceneObject(_world, name);
        o.Transform.Position = at ?? Vector3.Zero;
        return o;
    }

    /// <summary>
    /// World positions, except for the scale row. The local move targets (0.7, 2.2, 0.3) under a
    /// parent at x = 10, so it ends at world x = 10.7. The single-axis rows keep the other two
    /// coordinates of the start (1, 2, 3).
    /// </summary>
    public static TheoryData<string, Vector3> EndValues => new()
    {
        { "move", new Vector3(0.7f, -3.3f, 12.1f) },
        { "local move", new Vector3(10.7f, 2.2f, 0.3f) },
        { "move x", new Vector3(0.7f, 2f, 3f) },
        { "move y", new Vector3(1f, 0.7f, 3f) },
        { "move z", new Vector3(1f, 2f, 0.7f) },
        { "scale", new Vector3(0.3f, 0.3f, 0f) },
    };

    [Theory]
    [MemberData(nameof(EndValues))]
    public void A_finished_tween_lands_exactly_on_its_target(string kind, Vector3 expected)
    {
        var parent = Make("Parent", new Vector3(10f, 0f, 0f));
        var o = Make("O", new Vector3(1f, 2f, 3f));
        var completions = 0;
        var t = o.Transform;
        var tween = kind switch
        {
            "move" => t.TweenMove(new Vector3(0.7f, -3.3f, 12.1f), 0.3f),
            "local move" => Reparent(t, parent).TweenLocalMove(new Vector3(0.7f, 2.2f, 0.3f), 0.3f),
            "move x" => t.TweenMoveX(0.7f, 0.3f),
            "move y" => t.TweenMoveY(0.7f, 0.3f),
            "move z" => t.TweenMoveZ(0.7f, 0.3f),
            _ => t.TweenScale(new Vector3(0.3f, 0.3f, 0f), 0.3f),
        };
        tween.OnComplete(() => completions++);
        // Five ticks make 0.5 s, past the 0.3 s length, so the overshoot must neither carry the
        // value beyond its target nor complete the tween twice.
        _world.Ticks(5);

        Assert.Equal(expected, kind == "scale" ? t.LocalScale : t.Position);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);
        Assert.False(_world.Tweens.IsTweening(o));
    }

    /// <summary>
    /// Keeps the local position, so the object shifts along with its new parent, and returns the
    /// transform so that the call fits inside a switch arm.
    /// </summary>
    private static Transform Reparent(Transform t, SceneObject parent)
    {
        t.SetParent(parent.Transform, worldPositionStays: false);
        return t;
    }

    [Fact]
    public void A_fade_sets_the_labels_opacity()
    {
        var text = Make().AddComponent<Text>();
        text.Color = Color.Red;
        text.TweenFade(0.15f, 0.2f);
        _world.Tick(0.1f);
        // Halfway through, the default ease has covered 1 - 0.5 * 0.5 = 0.75 of the way from 1
        // down to 0.15, which gives 0.3625.
        Assert.Equal(1f - 0.85f * 0.75f, text.Alpha, 5);
        _world.Ticks(2);
        Assert.Equal(Color.Red with { A = 0.15f }, text.Color);
    }

    // Progress through a one-second tween from 0 to 1, seen after 0.25, 0.5 and 0.75 s.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.5f, 0.75f)]
    [InlineData(Ease.Default, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875f, 0.984375f)]
    [InlineData(Ease.InQuart, 0.00390625f, 0.0625f, 0.31640625f)]
    [InlineData(Ease.InOutQuad, 0.125f, 0.5f, 0.875f)]
    public void Each_ease_has_its_shape(Ease ease, float quarter, float half, float threeQuarters)
    {
        var o = Make();
        var tween = o.Transform.TweenMoveX(1f, 1f);
        // The Default row sets no ease at all, so it checks what a tween uses when none is chosen:
        // the same curve as OutQuad, such as 1 - 0.75 * 0.75 = 0.4375 at a quarter.
        if (ease != Ease.Default) tween.SetEase(ease);
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            _world.Tick(0.25f);
            seen.Add(o.Transform.Position.X);
        }
        Assert.Equal([quarter, half, threeQuarters, 1f], seen, (a, b) => MathF.Abs(a - b) < 1e-6f);
        // The ticks only see progress from 0.25 on, so the start of the curve is checked directly.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
    }

    [Fact]
    public void Killing_stops_where_the_tween_is_without_completing()
    {
        var o = Make();
        var completed = false;
        var tween = o.Transform.TweenMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        _world.Tick(0.5f);

        Assert.Equal(1, o.Transform.KillTweens());
        // Another 1.5 s would have finished the tween had it survived the kill.
        _world.Ticks(3, 0.5f);

        Assert.Equal(0.5f, o.Transform.Position.X, 6);
        Assert.False(completed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    // The runner reuses its record of an ended tween for the next one; the old handle must not reach the new tween.
    [Fact]
    public void A_handle_to_an_ended_tween_leaves_the_tween_that_took_its_place_alone()
    {
        var o = Make();
        var first = o.Transform.TweenMoveX(1f, 0.1f);
        _world.Ticks(2);
        Assert.True(first.IsComplete);

        // Runs from 1, where the first tween ended, to 3, so half a second of linear progress
        // gives 2. Had the old handle's kill or delay reached it, x would still be 1.
        var second = o.Transform.TweenMoveX(3f, 1f).SetEase(Ease.Linear);
        first.Kill();
        first.SetDelay(5f);
        _world.Tick(0.5f);

        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        Assert.NotEqual(first, second);
        Assert.Equal(2f, o.Transform.Position.X, 5);
    }

    [Fact]
    public void Killing_with_complete_jumps_to_the_end()
    {
        var o = Make();
        var completed = 0;
        o.Transform.TweenMoveX(0.7f, 1f).OnComplete(() => completed++);
        _world.Tick(0.25f);
        o.Transform.KillTweens(complete: true);
        // One more tick shows that the completion is not reported a second time.
        _world.Tick(0.25f);
        Assert.Equal(0.7f, o.Transform.Position.X);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Killing_one_objects_tweens_leaves_the_others()
    {
        var a = Make("A");
        var b = Make("B");
        a.Transform.TweenMoveX(1f, 0.2f);
        b.Transform.TweenMoveX(1f, 0.2f);
        a.Transform.KillTweens();
        _world.Ticks(3);
        Assert.Equal(0f, a.Transform.Position.X);
        Assert.Equal(1f, b.Transform.Position.X);
    }

    [Fact]
    public void A_tween_dies_with_its_object()
    {
        var o = Make();
        var completed = false;
        o.Transform.TweenMoveX(1f, 0.3f).OnComplete(() => completed = true);
        _world.Tick(0.1f);
        o.Destroy();
        // Runs past the tween's 0.3 s, so a tween that outlived its object would have completed by
        // now.
        _world.Ticks(5);
        Assert.False(completed);
        Assert.Equal(0, _world.Tweens.Count);
    }

    [Fact]
    public void A_delayed_tween_waits_then_starts_from_where_the_object_is_then()
    {
        var o = Make();
        o.Transform.TweenMoveX(1f, 0.4f).SetDelay(0.35f).SetEase(Ease.Linear);
        _world.Tick(0.1f);
        Assert.Equal(0f, o.Transform.Position.X);
        // Moves the object during the delay; a start value taken when the tween was created would
        // make it run from 0 instead of -1.
        o.Transform.Position = new Vector3(-1f, 0f, 0f);
        _world.Ticks(2);
        Assert.Equal(-1f, o.Transform.Position.X);

        _world.Ticks(3); // 0.6 s: 0.25 s into the tween, from -1 towards 1
        // -1 + 2 * 0.25 / 0.4 = 0.25.
        Assert.Equal(-1f + 2f * 0.25f / 0.4f, o.Transform.Position.X, 4);
        _world.Ticks(2);
        Assert.Equal(1f, o.Transform.Position.X);
    }

    [Fact]
    public void A_zero_length_tween_then_a_tween_grows_from_nothing()
    {
        var label = Make().Transform;
        // This must take effect before the next tween reads its start. The second then grows from
        // 0 and stands at 0.75 halfway; starting from a scale of one, it would show 1 throughout.
        label.TweenScale(Vector3.Zero, 0f);
        label.TweenScale(Vector3.One, 0.2f);
        _world.Tick(0.1f);
        Assert.Equal(new Vector3(0.75f), label.LocalScale);
        _world.Tick(0.1f);
        Assert.Equal(Vector3.One, label.LocalScale);
    }
}
