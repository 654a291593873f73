/*
 * Exercises DataPersistence against real files in a temporary directory, covering JSON saves,
 * loads, failed saves and the file and directory helpers. The constructor makes a fresh World
 * current before anything runs, because the log lines the tests compare are read from that world.
 * Save tests compare the exact bytes or text left on disk. Load tests pass a record by ref and
 * check whether it was replaced or left untouched. xUnit builds a new instance for each test case,
 * so files and log lines do not carry over from one case to the next.
 */
using System.Text;
using Lanefall.Platform;

namespace Frame.Tests;

public sealed class DataPersistenceTests : IDisposable
{
    private readonly World _world = new();
    private readonly TempDir _dir = new();
    private readonly string _save;

    public DataPersistenceTests()
    {
        // Must come before the first DataPersistence call, or its log lines would not land in the
        // world that Log reads.
        World.Current = _world;
        _save = _dir["PlayerData.txt"];
    }

    public void Dispose() => _dir.Dispose();

    private IReadOnlyList<string> Log => _world.Log.Lines;

    /// <summary>
    /// MinLevel is left unset, so the defaults read as (1000, 1, 0). Coins and Level are non-zero
    /// on purpose: a load that wrongly zeroed the record can then be told from one that kept it.
    /// </summary>
    private static PlayerData Defaults() => new() { Coins = 1000, Level = 1 };

    /// <summary>
    /// The path appears in the line exactly as the caller passed it, so these helpers must get the
    /// same string as the call under test.
    /// </summary>
    private string MissingLine(string path) => "Save file " + path + " not found, loading failed";
    private string DamagedLine(string path) => "Save file " + path + " damaged, loading failed";

    // ---- the save file's exact form

    [Theory]
    [InlineData(1000, 1, 0, """{"Coins":1000,"Level":1,"MinLevel":0}""")]
    [InlineData(-5, 2147483647, -2147483648, """{"Coins":-5,"Level":2147483647,"MinLevel":-2147483648}""")]
    public void The_save_is_compact_json_in_field_order_utf8_without_bom(int coins, int level, int min, string expected)
    {
        // The second case puts both ends of the int range through the writer, so a sign or a digit
        // lost there would show.
        Assert.True(DataPersistence.SaveDataByJson(new PlayerData { Coins = coins, Level = level, MinLevel = min }, _save));

        // Bytes are compared because File.ReadAllText strips a leading byte order mark and would
        // hide one.
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(_save));
        Assert.Empty(Log);
    }

    /// <summary>
    /// One public field beside two properties, one computed and one settable. Only Coins may reach
    /// the file; a saved Stars would show up as 14.
    /// </summary>
    public class ScoreRecord
    {
        public int Coins = 7;
        public int Stars => Coins * 2;
        public string Name { get; set; } = "ignored";
    }

    /// <summary>
    /// Adds fields below the base class, which lets the tests check both field order and whether
    /// the runtime type is followed.
    /// </summary>
    public sealed class SeasonRecord : ScoreRecord
    {
        public int Season = 3;
        public int[] Medals = [1, 2];
    }

    [Fact]
    public void A_record_is_saved_with_the_public_fields_of_its_own_class_base_first_and_no_properties()
    {
        // Declared as the base type on purpose: a save that went by the declared type would write
        // only Coins and lose Season and Medals.
        ScoreRecord held = new SeasonRecord();
        Assert.True(DataPersistence.SaveDataByJson(held, _save));

        Assert.Equal("""{"Coins":7,"Season":3,"Medals":[1,2]}""", File.ReadAllText(_save));
    }

    /// <summary>
    /// Each field holds records in a different container. Apart from Own, the declared element type
    /// is the base class while the held object is, at least in part, the derived one, so going by
    /// declared type would drop fields.
    /// </summary>
    public sealed class AlbumRecord
    {
        public List<ScoreRecord> Held = [new SeasonRecord()];
        public List<SeasonRecord> Own = [new() { Coins = 1 }];
        /// <summary>
        /// Mixes a base record, a null and a derived record, so the type must be looked up per
        /// element and the null must keep its place in the array.
        /// </summary>
        public ScoreRecord?[] Shelf = [new ScoreRecord(), null, new SeasonRecord { Season = 4 }];
        /// <summary>
        /// An empty array has to be written as [] and not left out.
        /// </summary>
        public ScoreRecord Nested = new SeasonRecord { Medals = [] };
        public List<List<ScoreRecord>> Rows = [[new SeasonRecord()]];
        public Dictionary<string, ScoreRecord> ByName = new() { ["a"] = new SeasonRecord() };
    }

    [Fact]
    public void Records_in_lists_arrays_maps_and_fields_are_saved_by_the_same_rule_as_the_top_level()
    {
        Assert.True(DataPersistence.SaveDataByJson(new AlbumRecord(), _save));

        // Shared by Held, Rows and ByName, whose records all keep the initial values. The braces
        // are added where it is used.
        const string season = "\"Coins\":7,\"Season\":3,\"Medals\":[1,2]";
        Assert.Equal(
            "{\"Held\":[{" + season + "}],"
            + "\"Own\":[{\"Coins\":1,\"Season\":3,\"Medals\":[1,2]}],"
            + "\"Shelf\":[{\"Coins\":7},null,{\"Coins\":7,\"Season\":4,\"Medals\":[1,2]}],"
            + "\"Nested\":{\"Coins\":7,\"Season\":3,\"Medals\":[]},"
            + "\"Rows\":[[{" + season + "}]],"
            + "\"ByName\":{\"a\":{" + season + "}}}",
            File.ReadAllText(_save));
    }

    [Fact]
    public void Saving_replaces_the_whole_file_and_leaves_nothing_beside_it()
    {
        // The old content is far longer than either save, so writing over it without truncating
        // would leave trailing x characters.
        File.WriteAllText(_save, new string('x', 500));
        DataPersistence.SaveDataByJson(new PlayerData { Coins = 1, Level = 2, MinLevel = 3 }, _save);
        DataPersistence.SaveDataByJson(new PlayerData { Coins = 4, Level = 5, MinLevel = 6 }, _save);

        Assert.Equal("""{"Coins":4,"Level":5,"MinLevel":6}""", File.ReadAllText(_save));
        // The listing shows that no temporary file stays behind. Only the listed paths have
        // backslashes replaced, so the comparison relies on _save using forward slashes.
        Assert.Equal([_save], Directory.GetFiles(_dir.Root).Select(p => p.Replace('\\', '/')));
    }

    // ---- reading

    [Theory]
    [InlineData("""{"Level":5}""", 0, 5, 0)]
    [InlineData("{}", 0, 0, 0)]
    [InlineData(" {\n\t\"MinLevel\" : 3 ,\r\n \"Extra\": [1, {\"a\": null}], \"Coins\":-7, \"Level\": 2 }\n", -7, 2, 3)]
    [InlineData("\uFEFF{\"Coins\":9,\"Level\":8,\"MinLevel\":7}", 9, 8, 7)]
    [InlineData("""{"coins":9,"Level":8}""", 0, 8, 0)]
    public void Loading_replaces_the_record_with_what_the_file_says_or_zero(string content, int coins, int level, int min)
    {
        // This encoding adds no byte order mark, so the one in the fourth case comes only from the
        // content itself.
        File.WriteAllText(_save, content, new UTF8Encoding(false));
        var data = Defaults();
        // A second reference to the same object, needed because the ref argument may be pointed at
        // another one.
        var before = data;

        DataPersistence.LoadByJson(_save, ref data);

        // A new object is expected, not the old one filled in. That is why {"Level":5} gives Coins
        // 0 and not the caller's 1000.
        Assert.NotSame(before, data);
        Assert.Equal((coins, level, min), (data.Coins, data.Level, data.MinLevel));
        Assert.Empty(Log);
    }

    [Fact]
    public void A_saved_record_loads_back()
    {
        // All three values differ from Defaults, so a load that did nothing would fail the
        // comparison below.
        DataPersistence.SaveDataByJson(new PlayerData { Coins = 1234, Level = 17, MinLevel = 3 }, _save);
        var data = Defaults();

        DataPersistence.LoadByJson(_save, ref data);

        Assert.Equal((1234, 17, 3), (data.Coins, data.Level, data.MinLevel));
    }

    [Fact]
    public void Loading_a_missing_file_keeps_the_callers_defaults_and_logs_once()
    {
        var data = Defaults();
        var before = data;

        DataPersistence.LoadByJson(_save, ref data);

        // The very same object must still be there; equal values in a fresh copy would not be
        // enough.
        Assert.Same(before, data);
        Assert.Equal((1000, 1, 0), (data.Coins, data.Level, data.MinLevel));
        Assert.Equal([MissingLine(_save)], Log);
    }

    /// <summary>
    /// Pairs a label for the failure message with the file's raw bytes. Bytes are used because a
    /// string could not carry the invalid UTF-8 rows. The 32-bit case is 2^32, which would turn
    /// into 0 if its upper bits were simply cut off, so it must be rejected and not wrapped.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedSaves => new()
    {
        { "empty", [] },
        { "whitespace", "  \n"u8.ToArray() },
        { "garbage", "\u0001\u00ffnot json at all"u8.ToArray() },
        { "invalid utf-8", [0x7B, 0xC3, 0x28, 0x7D] },
        // Well-formed JSON around the bad bytes: a flipped name would otherwise drop the field to 0 unseen.
        { "invalid utf-8 in a member name", [.. "{\"Coins\":5,\"Lev"u8, 0xFF, .. "el\":7}"u8] },
        { "invalid utf-8 in a string", [.. "{\"Coins\":5,\"Note\":\""u8, 0xC3, 0x28, .. "\"}"u8] },
        { "an array", """[{"Coins":5}]"""u8.ToArray() },
        { "a string", "\"Coins\""u8.ToArray() },
        { "a number", "42"u8.ToArray() },
        { "null", "null"u8.ToArray() },
        { "a string for a number", """{"Coins":"1000","Level":3}"""u8.ToArray() },
        { "a number beyond 32 bits", """{"Coins":4294967296,"Level":3}"""u8.ToArray() },
        { "a fraction", """{"Level":1.5}"""u8.ToArray() },
        { "null for a number", """{"Coins":null}"""u8.ToArray() },
        { "truncated", """{"Coins":1000,"Lev"""u8.ToArray() },
        { "two objects", """{"Coins":1}{"Coins":2}"""u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_save_keeps_the_defaults_logs_one_line_and_does_not_throw(string what, byte[] content)
    {
        File.WriteAllBytes(_save, content);
        var data = Defaults();
        var before = data;

        // The exception is captured, not left to escape, so that the assertion can name the
        // damaged case along with the error.
        var error = Record.Exception(() => DataPersistence.LoadByJson(_save, ref data));

        Assert.True(error is null, $"{what}: {error}");
        Assert.Same(before, data);
        Assert.Equal((1000, 1, 0), (data.Coins, data.Level, data.MinLevel));
        Assert.Equal([DamagedLine(_save)], Log);
    }

    /// <summary>
    /// A struct has no identity to compare, so only its field values can show that the caller's
    /// variable was left alone.
    /// </summary>
    public struct Progress
    {
        public int Coins;
        public int Level;
    }

    [Fact]
    public void A_damaged_save_keeps_a_value_type_record_too()
    {
        File.WriteAllText(_save, """{"Coins":"lots"}""");
        var data = new Progress { Coins = 1000, Level = 1 };

        DataPersistence.LoadByJson(_save, ref data);

        Assert.Equal((1000, 1), (data.Coins, data.Level));
        Assert.Equal([DamagedLine(_save)], Log);
    }

    // ---- a save that fails part way

    [Fact]
    public void A_save_that_fails_half_way_leaves_the_old_save_whole_and_loadable()
    {
        // Gives the failing save something to destroy; its values differ from both the defaults
        // and the second record.
        DataPersistence.SaveDataByJson(new PlayerData { Coins = 500, Level = 4, MinLevel = 1 }, _save);
        var old = File.ReadAllBytes(_save);

        // Ten bytes of the new JSON get through, which is {"Coins":9 and then the failure.
        // FileMode.Create empties whatever path it is given, so the old save survives only if that
        // path is not the save itself.
        AtomicFile.OpenOverride = path => new FailingStream(new FileStream(path, FileMode.Create), failAfter: 10);
        try
        {
            Assert.Throws<IOException>(() =>
                DataPersistence.SaveDataByJson(new PlayerData { Coins = 999999, Level = 99, MinLevel = 9 }, _save));
        }
        finally
        {
            // The override is static, so leaving it set would make later saves through AtomicFile
            // fail as well.
            AtomicFile.OpenOverride = null;
        }

        Assert.Equal(old, File.ReadAllBytes(_save));
        // Only the old save may remain; the half-written file has to be gone.
        Assert.Single(Directory.GetFiles(_dir.Root));
        var data = Defaults();
        DataPersistence.LoadByJson(_save, ref data);
        Assert.Equal((500, 4, 1), (data.Coins, data.Level, data.MinLevel));
    }

    [Fact]
    public void Saving_into_a_missing_directory_fails_with_its_line_and_writes_nothing()
    {
        // This only names a path. The directory is not created, neither here nor by the failed
        // saves, as the Exists check below confirms.
        var dir = _dir["nope"];

        Assert.False(DataPersistence.SaveDataByJson(Defaults(), dir + "/PlayerData.txt"));
        Assert.False(DataPersistence.SaveDataBySerialize(Defaults(), dir + "/PlayerData.bin"));

        Assert.False(Directory.Exists(dir));
        // One line per call: the JSON and the binary save report the missing directory in the same
        // words, naming the directory and not the file.
        Assert.Equal(["Directory " + dir + " not found, save failed", "Directory " + dir + " not found, save failed"], Log);
    }

    // ---- files and directories, with their exact lines

    [Fact]
    public void CreateFile_makes_an_empty_file_or_keeps_an_existing_one_with_a_line()
    {
        Assert.True(DataPersistence.CreateFile(_save));
        Assert.Empty(Log);
        Assert.Equal(0, new FileInfo(_save).Length);

        // Non-empty content is needed here, since an accidental truncation of an empty file would
        // go unnoticed.
        File.WriteAllText(_save, "keep");
        Assert.True(DataPersistence.CreateFile(_save));
        Assert.Equal("keep", File.ReadAllText(_save));
        Assert.Equal(["File " + _save + " already exists"], Log);
    }

    /// <summary>
    /// The result does not tell whether a file was there: both calls return true, and only the log
    /// line marks the second one as a miss.
    /// </summary>
    [Fact]
    public void DeleteFile_always_succeeds_and_logs_a_missing_file()
    {
        File.WriteAllText(_save, "x");
        Assert.True(DataPersistence.DeleteFile(_save));
        Assert.False(DataPersistence.isFileExists(_save));
        Assert.Empty(Log);

        Assert.True(DataPersistence.DeleteFile(_save));
        Assert.Equal(["File " + _save + " not found"], Log);
    }

    /// <summary>
    /// Unlike the file helpers, these return false when there is nothing to do. One CreatePath call
    /// makes all three levels of a/b/c yet logs a single line for the full path.
    /// </summary>
    [Fact]
    public void Directories_are_created_and_removed_once_each_with_their_lines()
    {
        var path = _dir["a/b/c"];

        Assert.True(DataPersistence.CreatePath(path));
        Assert.True(DataPersistence.isPathExists(path));
        Assert.False(DataPersistence.CreatePath(path));
        Assert.True(DataPersistence.DeletePath(path));
        Assert.False(DataPersistence.isPathExists(path));
        Assert.False(DataPersistence.DeletePath(path));

        Assert.Equal(
        [
            "Directory " + path + " created",
            "Directory " + path + " already exists",
            "Directory " + path + " deleted",
            "Directory " + path + " not found",
        ], Log);
    }

    /// <summary>
    /// Each test is asked about both a real file and a real directory, so a check that accepted
    /// either kind would fail.
    /// </summary>
    [Fact]
    public void The_existence_tests_tell_files_from_directories()
    {
        File.WriteAllText(_save, "");

        Assert.True(DataPersistence.isFileExists(_save));
        Assert.False(DataPersistence.isPathExists(_save));
        Assert.True(DataPersistence.isPathExists(_dir.Root));
        Assert.False(DataPersistence.isFileExists(_dir.Root));
    }

    /// <summary>Writes the first bytes it is given through, then fails like a full disk.</summary>
    private sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        /// <summary>
        /// Counts the bytes passed on to inner, not the bytes offered, so it stops at failAfter.
        /// </summary>
        private int _written;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Forwards to the span overload so that both ways of writing share one byte budget.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With failAfter 10 and a first write of 40 bytes, room is 10: ten bytes pass,
            // _written becomes 10 and the write throws. A later write finds room 0, passes nothing
            // and throws again unless it is empty.
            var room = Math.Max(0, failAfter - _written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            _written += Math.Min(room, buffer.Length);
            // A write that fits the remaining room exactly still succeeds; only the first byte
            // beyond it fails.
            if (buffer.Length > room)
            {
                // Pushes the partial bytes out before failing, so the file really is half written
                // when the saver has to clean up.
                inner.Flush();
                throw new IOException("No space left on device");
            }
        }

        protected override void Dispose(bool disposing)
        {
            // Closes the underlying file. A handle left open could stop the partial file from
            // being deleted on Windows.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
