using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lanefall.Platform;

namespace Lanefall.Net;

/// <summary>
/// The base of every message. A message travels as a frame: a 16-bit length, its name field and its public
/// fields as compact JSON. Decoding only ever makes messages of the classes registered here.
/// </summary>
public class MsgBase
{
    public string protoName = "";

    private static readonly ConcurrentDictionary<string, Type> s_classes = new(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        // Texts go out as their own UTF-8; the bodies are never embedded in HTML, so only JSON's own escapes apply.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static MsgBase()
    {
        Register<MsgMove>();
        Register<MsgPing>();
        Register<MsgPong>();
    }

    /// <summary>
    /// Makes <typeparamref name="T"/> decodable under its class name. Refused (false) when that name is taken.
    /// </summary>
    public static bool Register<T>() where T : MsgBase, new() => s_classes.TryAdd(typeof(T).Name, typeof(T));

    /// <summary>The name field: the name's UTF-8 byte count (16 bits, low byte first), then the name.</summary>
    public static byte[] EncodeName(MsgBase msgBase)
    {
        ArgumentNullException.ThrowIfNull(msgBase);
        byte[] name = Encoding.UTF8.GetBytes(msgBase.protoName ?? "");
        var field = new byte[2 + name.Length];
        field[0] = (byte)(name.Length % 256);
        field[1] = (byte)(name.Length / 256);
        name.CopyTo(field, 2);
        return field;
    }

    /// <summary>
    /// Reads a name field at <paramref name="offest"/>. Gives the empty text on failure; <paramref name="count"/>
    /// is the bytes used (0 on failure, 2 for an empty name).
    /// </summary>
    public static string DecodeName(byte[] bytes, int offest, out int count)
    {
        count = 0;
        if (bytes is null || offest < 0 || (long)offest + 2 > bytes.Length) return "";
        short n = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(offest, 2));
        if (n < 0 || (long)offest + 2 + n > bytes.Length) return "";
        count = n + 2;
        return Encoding.UTF8.GetString(bytes, offest + 2, n);
    }

    /// <summary>The body: the message's public fields as compact JSON, UTF-8.</summary>
    public static byte[] Encode(MsgBase msgBase)
    {
        ArgumentNullException.ThrowIfNull(msgBase);
        return FieldJson.ToUtf8Bytes(msgBase, s_json);
    }

    /// <summary>
    /// Builds a message of the registered class named <paramref name="protoName"/> from the JSON body at
    /// <paramref name="offest"/>; none when no registered class bears the name or the body yields no object.
    /// </summary>
    public static MsgBase? Decode(string protoName, byte[] bytes, int offest, int count)
    {
        if (protoName is null || bytes is null) return null;
        if (offest < 0 || count < 0 || (long)offest + count > bytes.Length) return null;
        if (!s_classes.TryGetValue(protoName, out var type)) return null;
        string text = Encoding.UTF8.GetString(bytes, offest, count);
        MsgBase? msg;
        try
        {
            msg = JsonSerializer.Deserialize(text, type, s_json) as MsgBase;
        }
        // Anything a body or a message class's own construction throws is a failed decode, never the caller's.
        catch (Exception)
        {
            return null;
        }
        if (msg is null) return null;
        // A body that leaves the name out (or nulls it) still dispatches under its class name. One that names
        // another message is refused: listeners of that name would be handed an object of the wrong class.
        msg.protoName ??= protoName;
        return msg.protoName == protoName ? msg : null;
    }
}
