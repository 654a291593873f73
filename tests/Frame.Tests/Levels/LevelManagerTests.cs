/*
 * Exercises LevelManager against recording levels that write their calls into one shared list, so
 * a test can compare the exact order of End, Start and Update. The constructor installs a new
 * World and points its data path at a private directory; this has to happen before
 * LevelManager.Instance is read, because the instance belongs to the current world. The Manager
 * helper then fills that instance with levels named A, B, C and so on. The tests cover stepping,
 * wrapping, removal, restarting and the mapping from a saved level number to a list position.
 */
using Frame;
using Lanefall.Platform;

namespace Lanefall.Frame.Tests.Levels;

public sealed class LevelManagerTests : IDisposable
{
    private readonly World _world = new();
    private readonly List<string> _calls = [];
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "lanefall-levels-" + Guid.NewGuid().ToString("N"));

    public LevelManagerTests()
    {
        World.Current = _world;
        Directory.CreateDirectory(_dataDir);
        _world.Application.PersistentDataPath = _dataDir;
    }

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// The overrides do not call the base methods, so the list holds just what the manager invoked
    /// and needs no level data.
    /// </summary>
    private sealed class Rec(string name, List<string> calls) : Level(null)
    {
        public override void Start() => calls.Add($"{name}.Start");
        public override void Update() => calls.Add($"{name}.Update");
        public override void End() => calls.Add($"{name}.End");
    }

    /// <summary>
    /// Adds to whatever the current world's manager already holds, so positions match the returned
    /// array only when this is called once per world.
    /// </summary>
    private (LevelManager Manager, Rec[] Levels) Manager(int count)
    {
        var m = LevelManager.Instance;
        var levels = Enumerable.Range(0, count).Select(i => new Rec(((char)('A' + i)).ToString(), _calls)).ToArray();
        foreach (var l in levels) m.AddLevel(l);
        return (m, levels);
    }

    [Fact]
    public void The_first_level_added_becomes_current_and_later_ones_do_not_change_it()
    {
        var (m, levels) = Manager(3);

        Assert.Same(levels[0], m.CurLevel);
        Assert.Equal(3, m.ALevelNum);
        Assert.Empty(_calls);
    }

    [Fact]
    public void NextLevel_ends_the_current_level_and_wraps_from_the_last_to_the_first()
    {
        var (m, levels) = Manager(3);

        m.NextLevel();
        m.NextLevel();
        m.NextLevel();

        Assert.Equal(["A.End", "B.Start", "B.End", "C.Start", "C.End", "A.Start"], _calls);
        Assert.Same(levels[0], m.CurLevel);
    }

    /// <summary>
    /// With B taken out, the list is A, C while B stays current. B has no position to advance from,
    /// so the next level is A, not C. B still receives its End although it has left the list.
    /// </summary>
    [Fact]
    public void After_the_current_level_is_removed_NextLevel_starts_the_first_of_the_list()
    {
        var (m, levels) = Manager(3);
        m.NextLevel(); // B current
        _calls.Clear();

        m.RemoveLevel(levels[1]);
        Assert.Same(levels[1], m.CurLevel); // removal leaves the current level alone
        m.NextLevel();

        Assert.Equal(["B.End", "A.Start"], _calls);
        Assert.Same(levels[0], m.CurLevel);
    }

    [Fact]
    public void A_level_added_twice_is_removed_one_occurrence_at_a_time()
    {
        // Adding A again makes the list A, B, A, and removing one occurrence brings the count from
        // 3 to 2.
        var (m, levels) = Manager(2);
        m.AddLevel(levels[0]);
        m.RemoveLevel(levels[0]);

        Assert.Equal(2, m.ALevelNum);
        m.NextLevel(); // A is now at position 1 (B, A): wraps to B
        Assert.Same(levels[1], m.CurLevel);
    }

    [Fact]
    public void LevelReStart_ends_and_starts_the_current_level_and_Update_reaches_it()
    {
        var (m, _) = Manager(2);

        m.LevelReStart();
        m.Update();
        // The manager's End leaves no trace in the expected calls: the single A.End there comes
        // from LevelReStart.
        m.End();

        Assert.Equal(["A.End", "A.Start", "A.Update"], _calls);
    }

    [Fact]
    public void With_no_levels_nothing_is_started_and_each_attempt_logs_a_line()
    {
        var m = LevelManager.Instance;

        // Four calls produce two log lines, so two of them pass silently when the list is empty.
        m.Start();
        m.NextLevel();
        m.LevelReStart();
        m.Update();

        Assert.Null(m.CurLevel);
        Assert.Equal([LevelManager.NoLevelsLine, LevelManager.NoLevelsLine], _world.Log.Lines);
    }

    /// <summary>
    /// The position is the saved number modulo the count, minus one, with a remainder of 0 read as
    /// level 1. For 7 of 5 levels the remainder is 2, hence position 1; int.MaxValue also leaves 2.
    /// Negative numbers begin at position 0.
    /// </summary>
    [Theory]
    // saved level, number of levels, position started
    [InlineData(1, 5, 0)]
    [InlineData(4, 5, 3)]
    [InlineData(5, 5, 0)] // 5 mod 5 = 0 counts as level 1
    [InlineData(6, 5, 0)]
    [InlineData(7, 5, 1)]
    [InlineData(10, 5, 0)]
    [InlineData(0, 5, 0)] // a fresh record holds 0
    [InlineData(-4, 5, 0)]
    [InlineData(int.MaxValue, 5, 1)]
    [InlineData(3, 1, 0)]
    public void Start_maps_the_saved_level_into_the_list_counting_from_one(int saved, int count, int position)
    {
        var (m, levels) = Manager(count);
        m.PlayerDataSource = () => new PlayerData { Level = saved };

        m.Start();

        Assert.Same(levels[position], m.CurLevel);
        Assert.Equal([$"{(char)('A' + position)}.Start"], _calls);
    }

    [Fact]
    public void Start_never_reads_the_save_file_itself_and_without_a_record_begins_at_level_one()
    {
        // The planted file names level 3, so a manager that read it would start levels[2] and fail
        // the check below.
        File.WriteAllText(_dataDir + "/PlayerData.txt", "{\"Coins\":5,\"Level\":3,\"MinLevel\":0}");
        var (m, levels) = Manager(4);

        m.Start();
        Assert.Same(levels[0], m.CurLevel);

        m.PlayerDataSource = () => null; // a game whose record is gone
        m.Start();
        Assert.Same(levels[0], m.CurLevel);
        Assert.Empty(_world.Log.Lines);
    }

    [Fact]
    public void Each_world_has_its_own_manager()
    {
        var first = LevelManager.Instance;
        Assert.Same(first, LevelManager.Instance);
        World.Current = new World();
        Assert.NotSame(first, LevelManager.Instance);
    }
}
