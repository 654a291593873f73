namespace Lanefall.Net.Tests;

/// <summary>Frames as the peer writes and expects them.</summary>
internal static class Wire
{
    public static byte[] Frame(MsgBase msg)
    {
        var name = MsgBase.EncodeName(msg);
        var body = MsgBase.Encode(msg);
        int len = name.Length + body.Length;
        return [(byte)(len & 0xFF), (byte)(len >> 8), .. name, .. body];
    }

    public static byte[] Frames(IEnumerable<MsgBase> msgs) => msgs.SelectMany(Frame).ToArray();

    /// <summary>A frame of raw parts: the length field covers the name field and body as given.</summary>
    public static byte[] Raw(short nameLen, byte[] name, byte[] body)
    {
        int len = 2 + name.Length + body.Length;
        return [(byte)(len & 0xFF), (byte)(len >> 8), (byte)(nameLen & 0xFF), (byte)((nameLen >> 8) & 0xFF), .. name, .. body];
    }
}
