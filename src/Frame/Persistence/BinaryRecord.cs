/*
 * Turns an object's public writable instance fields into a byte array and back by reflection,
 * holding no state that changes between calls. Encoding writes magic, version, type name and field
 * count, then name, tag and value per field; decoding reads in that same order, so a layout change
 * must be made on both sides. Fields are matched by name, not position. Damage surfaces as
 * InvalidDataException, a different stored type as InvalidCastException.
 */
using System.Reflection;
using System.Text;

namespace Frame;

/// <summary>
/// A self-describing binary form of a record's public fields: a header naming the record's type (checked on
/// reading, never used to make a type), then each field's name, a kind tag and its value. Only the
/// requested type is ever constructed.
/// </summary>
internal static class BinaryRecord
{
    private static readonly byte[] Magic = "LFRB"u8.ToArray();
    private const byte Version = 1;

    /// <summary>
    /// These numbers are stored in the files, running from Bool = 1 to NullString = 15. Inserting
    /// or reordering a member renumbers those after it, and existing records would then be misread
    /// or rejected.
    /// </summary>
    private enum Kind : byte
    {
        Bool = 1, Byte, SByte, Int16, UInt16, Int32, UInt32, Int64, UInt64, Single, Double, Decimal, Char, String, NullString,
    }

    /// <summary>The name written in the header and compared on reading.</summary>
    public static string TypeNameOf(Type type) => type.FullName ?? type.Name;

    public static byte[] Encode(object record, Type type)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(TypeNameOf(type));
            var fields = FieldsOf(type);
            w.Write(fields.Length);
            foreach (var f in fields)
            {
                w.Write(f.Name);
                WriteValue(w, f, f.GetValue(record));
            }
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a record of <typeparamref name="T"/>. Throws <see cref="InvalidCastException"/> when the file holds
    /// another type, <see cref="InvalidDataException"/> when it is damaged.
    /// </summary>
    public static T Decode<T>(byte[] bytes) where T : new()
    {
        // InvalidDataException and InvalidCastException thrown inside match none of the filtered
        // types, so they reach the caller unchanged. Reading past the end raises
        // EndOfStreamException, which is an IOException and so is wrapped here.
        try
        {
            return DecodeCore<T>(bytes);
        }
        // The bytes are already in memory, so any of these means damage: a cut-off file, a negative text length,
        // bits that make no decimal, bytes that make no char (or two of them).
        catch (Exception e) when (e is IOException or ArgumentException or FormatException or OverflowException)
        {
            throw new InvalidDataException("truncated or unreadable record", e);
        }
    }

    private static T DecodeCore<T>(byte[] bytes) where T : new()
    {
        using var r = new BinaryReader(new MemoryStream(bytes, writable: false), new UTF8Encoding(false, throwOnInvalidBytes: true));
        // The tests run left to right and consume the stream as they go. With a four-byte magic
        // and one version byte, input under five bytes is refused before anything is read.
        if (bytes.Length < Magic.Length + 1 || !r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || r.ReadByte() != Version)
            throw new InvalidDataException("not a record file");

        var stored = r.ReadString();
        if (stored != TypeNameOf(typeof(T)))
            throw new InvalidCastException($"The file holds a {stored}, not a {TypeNameOf(typeof(T))}.");

        var fields = FieldsOf(typeof(T)).ToDictionary(f => f.Name, StringComparer.Ordinal);
        // Held as object so that a struct is boxed once and each SetValue changes that same box; a
        // variable of type T would be boxed afresh per call and lose the values. Fields absent
        // from the file keep what the constructor gave them.
        object record = new T();
        var count = r.ReadInt32();
        if (count < 0) throw new InvalidDataException("negative field count");
        for (var i = 0; i < count; i++)
        {
            var name = r.ReadString();
            var kind = (Kind)r.ReadByte();
            // The value is read before the name is looked up, so the stream stands at the next
            // field even when this one is skipped.
            var value = ReadValue(r, kind);
            // Fields the record no longer has are skipped; the kind tag says how far.
            if (!fields.TryGetValue(name, out var field)) continue;
            field.SetValue(record, ToFieldValue(field.FieldType, kind, value, name));
        }
        if (r.BaseStream.Position != bytes.Length) throw new InvalidDataException("bytes after the record");
        return (T)record;
    }

    /// <summary>
    /// Readonly fields are left out on both sides. Sorting by metadata token fixes the writing
    /// order, since reflection promises none.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) =>
        [.. type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly)
            .OrderBy(f => f.MetadataToken)];

    /// <summary>
    /// An enum shares the tag of its underlying type, so an int-backed enum is stored as Int32.
    /// Arrays, nullables and nested objects end in NotSupportedException, which decoding does not
    /// turn into damage.
    /// </summary>
    private static Kind KindOf(Type t)
    {
        if (t.IsEnum) t = Enum.GetUnderlyingType(t);
        return Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean => Kind.Bool,
            TypeCode.Byte => Kind.Byte,
            TypeCode.SByte => Kind.SByte,
            TypeCode.Int16 => Kind.Int16,
            TypeCode.UInt16 => Kind.UInt16,
            TypeCode.Int32 => Kind.Int32,
            TypeCode.UInt32 => Kind.UInt32,
            TypeCode.Int64 => Kind.Int64,
            TypeCode.UInt64 => Kind.UInt64,
            TypeCode.Single => Kind.Single,
            TypeCode.Double => Kind.Double,
            TypeCode.Decimal => Kind.Decimal,
            TypeCode.Char => Kind.Char,
            TypeCode.String => Kind.String,
            _ => throw new NotSupportedException($"Field type {t} cannot be stored in binary form."),
        };
    }

    private static void WriteValue(BinaryWriter w, FieldInfo f, object? v)
    {
        var kind = KindOf(f.FieldType);
        // A null string gets its own tag with no value after it, because BinaryWriter refuses
        // null; an empty string is still written as String.
        if (kind == Kind.String && v is null)
        {
            w.Write((byte)Kind.NullString);
            return;
        }
        w.Write((byte)kind);
        // A boxed enum matches none of the cases below, so without this conversion the tag would
        // be written with no value and everything after it would be read out of step.
        if (f.FieldType.IsEnum) v = Convert.ChangeType(v, Enum.GetUnderlyingType(f.FieldType), System.Globalization.CultureInfo.InvariantCulture);
        switch (v)
        {
            case bool x: w.Write(x); break;
            case byte x: w.Write(x); break;
            case sbyte x: w.Write(x); break;
            case short x: w.Write(x); break;
            case ushort x: w.Write(x); break;
            case int x: w.Write(x); break;
            case uint x: w.Write(x); break;
            case long x: w.Write(x); break;
            case ulong x: w.Write(x); break;
            case float x: w.Write(x); break;
            case double x: w.Write(x); break;
            case decimal x: w.Write(x); break;
            case char x: w.Write(x); break;
            case string x: w.Write(x); break;
        }
    }

    /// <summary>
    /// Consumes exactly the bytes that the writer emits for the tag. A bool byte other than 0 or 1
    /// is rejected, where ReadBoolean would accept any nonzero byte as true.
    /// </summary>
    private static object? ReadValue(BinaryReader r, Kind kind) => kind switch
    {
        Kind.Bool => r.ReadByte() switch { 0 => false, 1 => true, _ => throw new InvalidDataException("bad bool") },
        Kind.Byte => r.ReadByte(),
        Kind.SByte => r.ReadSByte(),
        Kind.Int16 => r.ReadInt16(),
        Kind.UInt16 => r.ReadUInt16(),
        Kind.Int32 => r.ReadInt32(),
        Kind.UInt32 => r.ReadUInt32(),
        Kind.Int64 => r.ReadInt64(),
        Kind.UInt64 => r.ReadUInt64(),
        Kind.Single => r.ReadSingle(),
        Kind.Double => r.ReadDouble(),
        Kind.Decimal => r.ReadDecimal(),
        Kind.Char => r.ReadChar(),
        Kind.String => r.ReadString(),
        Kind.NullString => null,
        _ => throw new InvalidDataException($"unknown kind {(byte)kind}"),
    };

    private static object? ToFieldValue(Type fieldType, Kind kind, object? value, string name)
    {
        // Tags must match exactly, with no widening: a value stored as Int32 is refused for a
        // field that is now long. A null is accepted for string fields alone.
        var expected = KindOf(fieldType);
        if (kind != expected && !(kind == Kind.NullString && expected == Kind.String))
            throw new InvalidDataException($"field {name} holds a {kind}, not a {expected}");
        // ToObject does not check that the number is a declared member, so an undefined enum value
        // loads as it is.
        return fieldType.IsEnum ? Enum.ToObject(fieldType, value!) : value;
    }
}
