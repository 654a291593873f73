/*
 * Checks the binary save form by writing real files into a temporary directory and loading them
 * back through DataPersistence. The constructor makes a new World current before anything is
 * saved, so the lines that persistence logs can be read from that World. Tests of bad input save a
 * valid record, alter its bytes with a delegate and load the result. Three outcomes are kept
 * apart: a full load, a type mismatch that throws, and a damaged or missing file that leaves the
 * caller's record in place and logs one line.
 */
using Lanefall.Platform;

namespace Frame.Tests;

public sealed class BinaryRecordTests : IDisposable
{
    private readonly World _world = new();
    private readonly TempDir _dir = new();
    private readonly string _file;

    public BinaryRecordTests()
    {
        World.Current = _world;
        _file = _dir["PlayerData.bin"];
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The short base and the negative member make the round trip cover both a narrower underlying
    /// type and its sign.
    /// </summary>
    public enum Mood : short { Calm = 1, Angry = -3 }

    /// <summary>
    /// The values need the full width and sign of their types: 200 read as a signed byte would be
    /// -56, and 60000 read as a signed short would be -5536. The Chinese text takes several bytes
    /// per character in UTF-8, and Null must come back as null, not as an empty string.
    /// </summary>
    public sealed class Everything
    {
        public bool B = true;
        public byte U8 = 200;
        public sbyte I8 = -100;
        public short I16 = -30000;
        public ushort U16 = 60000;
        public int I32 = int.MinValue;
        public uint U32 = uint.MaxValue;
        public long I64 = long.MinValue;
        public ulong U64 = ulong.MaxValue;
        public float F = 1.5f;
        public double D = -2.25;
        public decimal M = 12.345m;
        public char C = '关';
        public string S = "存档";
        public string? Null;
        public Mood Feeling = Mood.Angry;
    }

    /// <summary>
    /// Shares the field name Coins with PlayerData, so the fields alone would match and only the
    /// stored type name tells the two apart.
    /// </summary>
    public sealed class OtherRecord
    {
        public int Coins = 7;
    }

    /// <summary>
    /// Has only Level in common with PlayerData: Gold is the unknown field, while Coins and
    /// MinLevel are the absent ones.
    /// </summary>
    public sealed class Renamed
    {
        public int Level;
        public int Gold;
    }

    [Fact]
    public void A_record_round_trips_through_the_binary_form()
    {
        Assert.True(DataPersistence.SaveDataBySerialize(new PlayerData { Coins = 1000, Level = 3, MinLevel = -1 }, _file));
        var data = new PlayerData { Coins = 5 };

        DataPersistence.LoadDataBySerialize(_file, ref data);

        Assert.Equal((1000, 3, -1), (data.Coins, data.Level, data.MinLevel));
        Assert.Empty(_world.Log.Lines);
    }

    [Fact]
    public void Every_supported_field_kind_round_trips()
    {
        var original = new Everything();
        DataPersistence.SaveDataBySerialize(original, _file);
        // Seven fields start out unlike the saved ones, so a load that left the record untouched
        // would fail the comparison.
        var loaded = new Everything { B = false, U8 = 0, S = "", Null = "x", Feeling = Mood.Calm, C = 'a', M = 0 };

        DataPersistence.LoadDataBySerialize(_file, ref loaded);

        Assert.Equivalent(original, loaded, strict: true);
    }

    /// <summary>
    /// Unlike damage, a wrong type is not swallowed and logged: the exception reaches the caller,
    /// and the record keeps its 1000 coins.
    /// </summary>
    [Fact]
    public void A_file_of_another_record_type_is_a_type_error()
    {
        DataPersistence.SaveDataBySerialize(new OtherRecord(), _file);
        var data = new PlayerData { Coins = 1000 };

        Assert.Throws<InvalidCastException>(() => DataPersistence.LoadDataBySerialize(_file, ref data));
        Assert.Equal(1000, data.Coins);
    }

    [Fact]
    public void Fields_are_matched_by_name_unknown_ones_skipped_and_absent_ones_zero()
    {
        // Write a PlayerData-typed file whose fields differ, the way an older or newer build would.
        var bytes = BinaryRecord.Encode(new Renamed { Level = 8, Gold = 99 }, typeof(Renamed));
        var patched = Patch(bytes, BinaryRecord.TypeNameOf(typeof(Renamed)), BinaryRecord.TypeNameOf(typeof(PlayerData)));
        File.WriteAllBytes(_file, patched);
        var data = new PlayerData { Coins = 1000, Level = 1, MinLevel = 4 };

        DataPersistence.LoadDataBySerialize(_file, ref data);

        Assert.Equal((0, 8, 0), (data.Coins, data.Level, data.MinLevel));
    }

    /// <summary>
    /// Each delegate gets the bytes of a valid PlayerData file. The last field's int value fills
    /// the final four bytes, so Length - 5 is its kind tag. The type name's length prefix starts at
    /// offset 5, so "header only" stops just before it and the negative length is inserted there.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "garbage", _ => "not a record at all"u8.ToArray() },
        { "truncated", b => b[..(b.Length - 2)] },
        { "header only", b => b[..5] },
        { "trailing bytes", b => [.. b, 0] },
        { "wrong field kind", b => { var c = (byte[])b.Clone(); c[c.Length - 5] = 7; return c; } },
        { "unknown kind", b => { var c = (byte[])b.Clone(); c[c.Length - 5] = 0xEE; return c; } },
        // The type name's length prefix reads as -1.
        { "negative text length", b => [.. b[..5], 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, .. b[5..]] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_binary_file_keeps_the_record_and_logs_one_line(string what, Func<byte[], byte[]> damage)
    {
        DataPersistence.SaveDataBySerialize(new PlayerData { Coins = 1, Level = 2, MinLevel = 3 }, _file);
        File.WriteAllBytes(_file, damage(File.ReadAllBytes(_file)));
        var data = new PlayerData { Coins = 1000, Level = 1 };
        // A second reference to the same object, so Assert.Same can show that the ref variable was
        // not pointed at a new record.
        var before = data;

        var error = Record.Exception(() => DataPersistence.LoadDataBySerialize(_file, ref data));

        Assert.True(error is null, $"{what}: {error}");
        Assert.Same(before, data);
        Assert.Equal(["Save file " + _file + " damaged, loading failed"], _world.Log.Lines);
    }

    public sealed class Letter
    {
        public char C = 'a';
        public decimal M = 1m;
    }

    /// <summary>
    /// Splice takes the old value's length, so a replacement may differ in size: the char grows
    /// from one byte to four and lengthens the file by three, while the decimal stays at 16.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedValues => new()
    {
        // The char 'a' (one byte) becomes a four-byte sequence that decodes to two chars.
        { "a char that decodes to two", b => Splice(b, ValueAt(b, "C"), 1, [0xF0, 0x9F, 0x98, 0x80]) },
        { "decimal bits no decimal has", b => Splice(b, ValueAt(b, "M"), 16, [.. Enumerable.Repeat((byte)0xFF, 16)]) },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_value_keeps_the_record_and_logs_one_line(string what, Func<byte[], byte[]> damage)
    {
        DataPersistence.SaveDataBySerialize(new Letter(), _file);
        File.WriteAllBytes(_file, damage(File.ReadAllBytes(_file)));
        var data = new Letter { C = 'z', M = 5m };
        var before = data;

        var error = Record.Exception(() => DataPersistence.LoadDataBySerialize(_file, ref data));

        Assert.True(error is null, $"{what}: {error}");
        Assert.Same(before, data);
        Assert.Equal(["Save file " + _file + " damaged, loading failed"], _world.Log.Lines);
    }

    [Fact]
    public void Loading_a_missing_binary_file_logs_the_load_line()
    {
        var data = new PlayerData { Coins = 1000 };

        DataPersistence.LoadDataBySerialize(_file, ref data);

        Assert.Equal(1000, data.Coins);
        Assert.Equal(["Save file " + _file + " not found, loading failed"], _world.Log.Lines);
    }

    // Where a one-letter field's value starts: after its length-prefixed name and its kind tag.
    private static int ValueAt(byte[] bytes, string field) => bytes.AsSpan().IndexOf(new byte[] { 1, (byte)field[0] }) + 3;

    private static byte[] Splice(byte[] bytes, int at, int length, byte[] with) => [.. bytes[..at], .. with, .. bytes[(at + length)..]];

    /// <summary>
    /// Swaps one type name for another. The search includes the length byte, and that byte is
    /// rewritten too, because a name of another length would otherwise shift everything read after
    /// it. The + 1 skips the old length byte.
    /// </summary>
    private static byte[] Patch(byte[] bytes, string from, string to)
    {
        // Type names are length-prefixed; both names here are shorter than 128 bytes.
        var f = System.Text.Encoding.UTF8.GetBytes(from);
        var t = System.Text.Encoding.UTF8.GetBytes(to);
        var at = bytes.AsSpan().IndexOf([(byte)f.Length, .. f]);
        return [.. bytes[..at], (byte)t.Length, .. t, .. bytes[(at + 1 + f.Length)..]];
    }
}
