/*
 * Pins the wire format of messages down to the byte and the rules for reading them back. A frame
 * is a two-byte length, a two-byte name length, the name and a JSON body, with both lengths low
 * byte first. Encoding tests compare exact text, while decoding tests mostly go through the
 * private Decode helper, which places the body inside a larger array. Bad input is expected to
 * give null, or an empty name with a count of zero, rather than an exception. Registration of host
 * classes is static and outlives a test, so tests must not assume a class is still unregistered.
 */
using System.Text;

namespace Lanefall.Net.Tests;

public sealed class MsgBaseTests
{
    /// <summary>
    /// The spaces are only for reading; Convert.FromHexString rejects them, so they are removed
    /// first.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// The leading length does not count its own two bytes. For MsgPing it is 2 + 7 + 23 = 32, or
    /// 0x20: name length field, name and body. For MsgMove the body is 41 bytes, giving 50, or
    /// 0x32.
    /// </summary>
    public static TheoryData<MsgBase, string> Frames => new()
    {
        { new MsgPing(), "20 00 07 00" + Convert.ToHexString(Encoding.UTF8.GetBytes("MsgPing{\"protoName\":\"MsgPing\"}")) },
        {
            new MsgMove { x = 1, y = 2, z = 3 },
            "32 00 07 00" + Convert.ToHexString(Encoding.UTF8.GetBytes("MsgMove{\"protoName\":\"MsgMove\",\"x\":1,\"y\":2,\"z\":3}"))
        },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void FramesAreByteExact(MsgBase msg, string frame)
    {
        Assert.Equal(Hex(frame), Wire.Frame(msg));
    }

    public class Cell
    {
        public int x;
    }

    public sealed class TaggedCell : Cell
    {
        public string tag = "t";
    }

    public sealed class MsgCells : MsgBase
    {
        /// <summary>
        /// The list is declared with the base type but holds a derived record, so the expected text
        /// shows that fields are chosen by each element's runtime class: the first element carries
        /// "tag", the second does not.
        /// </summary>
        public List<Cell> cells = [new TaggedCell { x = 1 }, new Cell { x = 2 }];
        public TaggedCell[] tagged = [new() { x = 3 }];

        public MsgCells() => protoName = nameof(MsgCells);
    }

    [Fact]
    public void RecordsInsideAMessageAreWrittenWithTheirOwnClassFieldsBaseFirst()
    {
        Assert.Equal(
            "{\"protoName\":\"MsgCells\",\"cells\":[{\"x\":1,\"tag\":\"t\"},{\"x\":2}],\"tagged\":[{\"x\":3,\"tag\":\"t\"}]}",
            Encoding.UTF8.GetString(MsgBase.Encode(new MsgCells())));
    }

    [Fact]
    public void NameFieldRoundTrips()
    {
        Assert.Equal(new byte[] { 0, 0 }, MsgBase.EncodeName(new MsgBase()));
        // An empty name is valid and consumes its two length bytes, so a count of 2 tells it apart
        // from a failure, which also returns "" but with a count of 0.
        Assert.Equal("", MsgBase.DecodeName([0, 0], 0, out int empty));
        Assert.Equal(2, empty);

        var field = MsgBase.EncodeName(new MsgText { text = "x" });
        // Two filler bytes put the field at offset 2. The count is the size of the field, 2 + 7 =
        // 9, not the position where it ends.
        var bytes = new byte[] { 9, 9 }.Concat(field).ToArray();
        Assert.Equal("MsgText", MsgBase.DecodeName(bytes, 2, out int count));
        Assert.Equal(9, count);
    }

    [Theory]
    [InlineData("05 00 41 42", 0)]      // name runs past the end
    [InlineData("01 00 41 42 43", 4)]   // one byte left after offest
    [InlineData("FF FF 41", 0)]         // negative length
    [InlineData("02 00 41 42", -1)]
    [InlineData("02 00 41 42", 99)]
    public void DecodeNameFailsWithCountZero(string hex, int offest)
    {
        Assert.Equal("", MsgBase.DecodeName(Hex(hex), offest, out int count));
        Assert.Equal(0, count);
    }

    [Fact]
    public void MoveRoundTripsAndUnknownMembersAreIgnored()
    {
        // The values cover a negative number, a zero that must still survive, and the largest int.
        var back = Decode("MsgMove", MsgBase.Encode(new MsgMove { x = -7, y = 0, z = int.MaxValue }));
        var move = Assert.IsType<MsgMove>(back);
        Assert.Equal(("MsgMove", -7, 0, int.MaxValue), (move.protoName, move.x, move.y, move.z));

        // The unknown member holds nested values, so the reader has to skip a whole array to reach
        // x. The absent y keeps its default of 0, and the absent name is filled in from the one
        // passed to Decode.
        var extra = Assert.IsType<MsgMove>(Decode("MsgMove", "{\"w\":[1,{}],\"x\":5}"u8.ToArray()));
        Assert.Equal(("MsgMove", 5, 0), (extra.protoName, extra.x, extra.y));
    }

    /// <summary>
    /// A null dispatch means the decode must fail. MsgPing is a real message class and is still
    /// refused, because the body has to agree with the name it was decoded under.
    /// </summary>
    [Theory]
    [InlineData("{}", "MsgMove")]
    [InlineData("{\"protoName\":null}", "MsgMove")]
    [InlineData("{\"protoName\":\"MsgMove\"}", "MsgMove")]
    [InlineData("{\"protoName\":\"Other\"}", null)]
    [InlineData("{\"protoName\":\"MsgPing\"}", null)]
    public void ABodyMayOnlyNameItsOwnClassAndAMissingNameFallsBackToIt(string body, string? dispatch)
    {
        var msg = Decode("MsgMove", Encoding.UTF8.GetBytes(body));
        if (dispatch is null)
        {
            Assert.Null(msg);
            return;
        }
        Assert.IsType<MsgMove>(msg);
        Assert.Equal(dispatch, msg!.protoName);
    }

    /// <summary>
    /// The first four rows fail on the name: unknown, the base class itself, a framework type, and
    /// a namespace-qualified name. The rest fail on the body: empty, not an object, cut short, a
    /// value that does not fit an int, or text after the object.
    /// </summary>
    [Theory]
    [InlineData("MsgNone", "{}")]
    [InlineData("MsgBase", "{}")]
    [InlineData("System.Object", "{}")]
    [InlineData("Lanefall.Net.MsgMove", "{}")]
    [InlineData("MsgMove", "")]
    [InlineData("MsgMove", "null")]
    [InlineData("MsgMove", "[1]")]
    [InlineData("MsgMove", "{")]
    [InlineData("MsgMove", "{\"x\":\"a\"}")]
    [InlineData("MsgMove", "{\"x\":1e99}")]
    [InlineData("MsgMove", "{} {}")]
    public void BadNamesAndBodiesGiveNone(string name, string body)
    {
        Assert.Null(Decode(name, Encoding.UTF8.GetBytes(body)));
    }

    [Fact]
    public void DecodeOutsideTheArrayGivesNone()
    {
        var body = "{}"u8.ToArray();
        // Offset 1 plus count 2 ends at 3, one past the two-byte array.
        Assert.Null(MsgBase.Decode("MsgPing", body, 1, 2));
        Assert.Null(MsgBase.Decode("MsgPing", body, -1, 1));
        Assert.Null(MsgBase.Decode("MsgPing", body, 0, -1));
        // The range is valid here but the bytes are not UTF-8: 0xC3 must be followed by a
        // continuation byte, and 0x28 is not one.
        Assert.Null(MsgBase.Decode("MsgPing", [0xC3, 0x28], 0, 2));
    }

    [Fact]
    public void HostClassesDecodeOnceRegisteredUnderTheirOwnName()
    {
        // Another test may have registered the class already, so this call only makes sure it is
        // there. The second registration then returns false whatever the test order.
        MsgText.EnsureRegistered();
        Assert.False(MsgBase.Register<MsgText>());
        var text = "中文 \"quoted\" <tag> & \n";
        var body = MsgBase.Encode(new MsgText { text = text });
        Assert.Equal("{\"protoName\":\"MsgText\",\"text\":\"中文 \\\"quoted\\\" <tag> & \\n\"}", Encoding.UTF8.GetString(body));
        var back = Assert.IsType<MsgText>(Decode("MsgText", body));
        Assert.Equal(text, back.text);
    }

    public class MsgTeam : MsgBase
    {
        public int team = 1;
        public int Size => team + 1;

        public MsgTeam() => protoName = nameof(MsgTeam);
    }

    public sealed class MsgTeamMove : MsgTeam
    {
        public int lane = 4;
        public string Label { get; set; } = "ignored";

        /// <summary>
        /// Runs after the base constructor has set "MsgTeam", so the most derived name is the one
        /// that stays.
        /// </summary>
        public MsgTeamMove() => protoName = nameof(MsgTeamMove);
    }

    public sealed class MsgBroken : MsgBase
    {
        public MsgBroken() => throw new DivideByZeroException("a host class that cannot be made");
    }

    [Fact]
    public void TheBodyHoldsThePublicFieldsOfTheRuntimeClassBaseFirstAndNoProperties()
    {
        // Held as MsgBase so that the output can only come from the runtime class. Size and the
        // writable Label are both absent from the text, since properties are not written.
        MsgBase held = new MsgTeamMove();
        Assert.Equal("{\"protoName\":\"MsgTeamMove\",\"team\":1,\"lane\":4}", Encoding.UTF8.GetString(MsgBase.Encode(held)));
    }

    [Fact]
    public void AClassWhoseConstructionThrowsIsAFailedDecode()
    {
        // Registered first, because an unknown name also decodes to null and would hide whether
        // the constructor was ever reached.
        MsgBase.Register<MsgBroken>();
        Assert.Null(Decode(nameof(MsgBroken), "{}"u8.ToArray()));
    }

    private static MsgBase? Decode(string name, byte[] body)
    {
        // Three zero bytes on each side mean a decoder that ignored the offset or count would read
        // padding and fail. For "{}" the array has 8 bytes and the body lies at 3 and 4.
        var padded = new byte[body.Length + 6];
        body.CopyTo(padded, 3);
        return MsgBase.Decode(name, padded, 3, body.Length);
    }
}
