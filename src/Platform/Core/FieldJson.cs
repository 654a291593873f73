using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Lanefall.Platform;

/// <summary>
/// The platform's object serialisation to JSON: the public instance fields of an object's runtime class, in
/// declared order, the base class's first. Properties are not written, and a record held as its base class
/// keeps its own fields, at the top level as inside lists, arrays, maps with text keys and other records.
/// Other values (numbers, texts, enumerations, bytes) are written the way <see cref="JsonSerializer"/> writes them.
/// </summary>
public static class FieldJson
{
    private const int MaxDepth = 64;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>Compact JSON (no spaces, no line breaks), UTF-8 without a byte-order mark.</summary>
    public static byte[] ToUtf8Bytes(object value, JsonSerializerOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(value);
        options ??= JsonSerializerOptions.Default;
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = options.Encoder, Indented = false }))
            Write(writer, value, options, 0);
        return buffer.ToArray();
    }

    /// <summary>The public instance fields written for <paramref name="type"/>, in the order they are written.</summary>
    public static IReadOnlyList<FieldInfo> FieldsOf(Type type) => s_fields.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Push(t);
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            // Metadata order is declaration order within one class.
            fields.AddRange(t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken));
        }
        return [.. fields];
    }

    private static void Write(Utf8JsonWriter writer, object? value, JsonSerializerOptions options, int depth)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        var type = value.GetType();
        var walked = IsWalkedCollection(value, type);
        if (!walked && !IsRecord(type))
        {
            JsonSerializer.Serialize(writer, value, type, options);
            return;
        }
        if (depth >= MaxDepth) throw new JsonException("Records nested deeper than " + MaxDepth + " (a cycle?) in " + type.Name);
        // Collections are walked here, not by the serializer, so that a record inside one keeps this rule too.
        if (walked && value is IDictionary map)
        {
            writer.WriteStartObject();
            foreach (DictionaryEntry entry in map)
            {
                writer.WritePropertyName((string)entry.Key);
                Write(writer, entry.Value, options, depth + 1);
            }
            writer.WriteEndObject();
            return;
        }
        if (walked)
        {
            writer.WriteStartArray();
            foreach (var item in (IEnumerable)value) Write(writer, item, options, depth + 1);
            writer.WriteEndArray();
            return;
        }
        writer.WriteStartObject();
        foreach (var field in FieldsOf(type))
        {
            writer.WritePropertyName(field.Name);
            Write(writer, field.GetValue(value), options, depth + 1);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Arrays, and the runtime's lists and maps with text keys. Bytes keep their base64 text, maps with other keys
    /// the serializer's key forms, and other enumerable types (JSON nodes among them) their own forms.
    /// </summary>
    private static bool IsWalkedCollection(object value, Type type)
    {
        if (value is byte[]) return false;
        if (type.IsArray) return true;
        if (!(type.Namespace ?? "").StartsWith("System.Collections", StringComparison.Ordinal)) return false;
        if (value is not IDictionary) return value is IEnumerable;
        foreach (var i in type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>)) return i.GetGenericArguments()[0] == typeof(string);
        return false;
    }

    // A record is a class or struct of our own making; the runtime's own types (texts, decimals, dates, vectors)
    // and collections have forms of their own.
    private static bool IsRecord(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || typeof(IEnumerable).IsAssignableFrom(type)) return false;
        var ns = type.Namespace ?? "";
        return !(ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));
    }
}
