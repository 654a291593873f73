/*
 * Pins the order in which a world runs its components' steps: first-frame steps, ticks, tweens,
 * routines, then late ticks. Probes append "label.step" to the shared _log while a test drives
 * _world with Tick, and the log is compared with the expected sequence. Creation steps land in the
 * same log, so tests that check a frame clear or skip those entries first. xUnit makes a new
 * instance for each test, so world and log start empty.
 */
namespace Lanefall.Platform.Tests;

public sealed class FrameOrderTests
{
    private readonly World _world = new();
    private readonly List<string> _log = [];

    [Fact]
    public void A_whole_scene_wakes_before_any_first_frame_step_and_every_tick_precedes_every_late_tick()
    {
        // An open batch holds back the creation steps; disposing it runs them in creation order,
        // with Awake and OnEnable paired per component.
        using (_world.BeginBatch())
        {
            var a = new SceneObject(_world, "A");
            a.Probe(_log);
            a.Child("B").Probe(_log);
            new SceneObject(_world, "C").Probe(_log);
            Assert.Empty(_log);
        }
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable"], _log);

        _log.Clear();
        _world.Tick(0.1f);
        Assert.Equal(
            ["A.Start", "B.Start", "C.Start", "A.Update", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate"],
            _log);

        // The second frame has no Start entries, because that step runs once per component.
        _log.Clear();
        _world.Tick(0.1f);
        Assert.Equal(["A.Update", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate"], _log);
    }

    [Fact]
    public void A_template_clone_wakes_only_once_its_whole_tree_exists()
    {
        Marker? seenFromAwake = null;
        _world.Resources.Register("Prefabs/Thing", w =>
        {
            var root = new SceneObject(w, "Thing");
            // The hook is set after Probe has added the component, which works only because
            // instantiating holds Awake back. Part is made later still, so finding its Marker
            // proves that the wake waited for the whole tree.
            root.Probe(_log).OnAwake = p => seenFromAwake = p.GetComponentInChildren<Marker>();
            root.Child("Part").AddComponent<Marker>();
            return root;
        });

        _world.Resources.Instantiate("Prefabs/Thing");

        Assert.NotNull(seenFromAwake);
        Assert.Equal(["Thing.Awake", "Thing.OnEnable"], _log);
    }

    [Fact]
    public void Outside_a_batch_the_creation_step_runs_when_the_component_is_added()
    {
        var o = new SceneObject(_world, "A");
        o.Probe(_log);
        Assert.Equal(["A.Awake", "A.OnEnable"], _log);
    }

    [Fact]
    public void A_component_added_during_a_tick_starts_in_the_next_frame_before_its_first_tick()
    {
        var host = new SceneObject(_world, "Host");
        var spawned = false;
        host.Probe(_log).OnUpdate = p =>
        {
            // Without this guard the second tick would spawn another New and spoil the expected
            // log.
            if (spawned) return;
            spawned = true;
            new SceneObject(_world, "New").Probe(_log);
        };
        _log.Clear();
        _world.Tick(0.1f);
        // With no batch open, New wakes in the middle of Host's update, but its Start waits for
        // the next frame, where it precedes even Host.Update.
        Assert.Equal(["Host.Start", "Host.Update", "New.Awake", "New.OnEnable", "Host.LateUpdate"], _log);

        _log.Clear();
        _world.Tick(0.1f);
        Assert.Equal(["New.Start", "Host.Update", "New.Update", "Host.LateUpdate", "New.LateUpdate"], _log);
    }

    [Fact]
    public void A_scene_laid_out_in_a_first_frame_step_starts_within_the_same_frame()
    {
        var board = new SceneObject(_world, "Board");
        board.Probe(_log).OnStart = _ =>
        {
            // The batch ends inside Board's Start, while first-frame steps are still being run, so
            // Piece gets its Start in that same pass and is ready for the updates.
            using (_world.BeginBatch()) new SceneObject(_world, "Piece").Probe(_log);
        };
        _log.Clear();
        _world.Tick(0.1f);
        Assert.Equal(
            ["Board.Start", "Piece.Awake", "Piece.OnEnable", "Piece.Start", "Board.Update", "Piece.Update", "Board.LateUpdate", "Piece.LateUpdate"],
            _log);
    }

    [Fact]
    public void Tweens_then_routines_run_between_the_ticks_and_the_late_ticks()
    {
        using (_world.BeginBatch())
        {
            new SceneObject(_world, "A").Probe(_log).OnAwake = p =>
            {
                // The tween lasts 0.05 s, less than the 0.1 s tick, so it completes within that
                // one tick.
                p.Transform.TweenMoveX(1f, 0.05f).OnComplete(() => _log.Add("tween"));
                p.StartCoroutine(Routine());
            };
        }
        _world.Tick(0.1f);
        // The two skipped entries are A.Awake and A.OnEnable, logged when the batch closed.
        Assert.Equal(["A.Start", "A.Update", "tween", "routine", "A.LateUpdate"], _log.Skip(2));

        IEnumerator<object?> Routine()
        {
            yield return null;
            _log.Add("routine");
        }
    }

    [Fact]
    public void A_disabled_component_gets_no_steps_until_it_is_enabled()
    {
        var o = new SceneObject(_world, "A");
        var probe = o.Probe(_log);
        probe.Enabled = false;
        // Disabling came before any tick, so Start is still owed; it runs in the first frame after
        // enabling.
        _world.Ticks(2);
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable"], _log);

        _log.Clear();
        probe.Enabled = true;
        _world.Tick(0.1f);
        Assert.Equal(["A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], _log);
    }

    [Fact]
    public void The_clock_comes_from_the_ticks()
    {
        _world.Tick(0.25f);
        _world.Tick(0.5f);
        // DeltaTime is the last step alone, while the total is 0.25 + 0.5 = 0.75. These values are
        // exact in binary, so plain equality holds.
        Assert.Equal(0.5f, _world.Time.DeltaTime);
        Assert.Equal(0.75f, _world.Time.TimeSinceStart);
        Assert.Equal(2, _world.Time.FrameCount);
    }
}
