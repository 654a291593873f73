using System.Text;
using System.Text.Json;
using Lanefall.Platform;

namespace Frame;

/// <summary>
/// Directories, files and one record per file, as compact JSON or in a binary form. Notable outcomes go to the
/// debug log as one line each.
/// </summary>
public static class DataPersistence
{
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool CreatePath(string path)
    {
        if (Directory.Exists(path))
        {
            Debug.Log("Directory " + path + " already exists");
            return false;
        }
        Directory.CreateDirectory(path);
        if (!Directory.Exists(path)) return false;
        Debug.Log("Directory " + path + " created");
        return true;
    }

    public static bool DeletePath(string path)
    {
        if (!Directory.Exists(path))
        {
            Debug.Log("Directory " + path + " not found");
            return false;
        }
        Directory.Delete(path);
        if (Directory.Exists(path)) return false;
        Debug.Log("Directory " + path + " deleted");
        return true;
    }

    public static bool isPathExists(string path) => Directory.Exists(path);

    public static bool isFileExists(string path) => File.Exists(path);

    public static bool CreateFile(string path)
    {
        if (File.Exists(path)) Debug.Log("File " + path + " already exists");
        else File.Create(path).Dispose();
        return true;
    }

    public static bool DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
        else Debug.Log("File " + path + " not found");
        return true;
    }

    public static bool SaveDataByJson<T>(T save, string path)
    {
        ArgumentNullException.ThrowIfNull(save);
        if (!DirectoryReady(path)) return false;
        AtomicFile.WriteAllBytes(path, FieldJson.ToUtf8Bytes(save, JsonOptions));
        return true;
    }

    /// <summary>
    /// Replaces <paramref name="OutData"/> with the record the file holds. A missing or damaged file leaves it
    /// as it was and writes one log line.
    /// </summary>
    public static void LoadByJson<T>(string path, ref T OutData)
    {
        if (!FileReady(path)) return;
        T? loaded;
        try
        {
            // Bytes that are no UTF-8 are damage even where the JSON around them still parses.
            loaded = JsonSerializer.Deserialize<T>(File.ReadAllText(path, StrictUtf8), JsonOptions);
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            LogDamaged(path);
            return;
        }
        // A literal null, like any other non-object, is damage: the caller keeps a usable record.
        if (loaded is null)
        {
            LogDamaged(path);
            return;
        }
        OutData = loaded;
    }

    public static bool SaveDataBySerialize<T>(T save, string path) where T : new()
    {
        ArgumentNullException.ThrowIfNull(save);
        if (!DirectoryReady(path)) return false;
        AtomicFile.WriteAllBytes(path, BinaryRecord.Encode(save, typeof(T)));
        return true;
    }

    /// <summary>
    /// Like <see cref="LoadByJson{T}"/> for the binary form. A file that holds a record of another type throws
    /// <see cref="InvalidCastException"/>.
    /// </summary>
    public static void LoadDataBySerialize<T>(string path, ref T OutData) where T : new()
    {
        if (!FileReady(path)) return;
        var bytes = File.ReadAllBytes(path);
        try
        {
            OutData = BinaryRecord.Decode<T>(bytes);
        }
        catch (InvalidDataException)
        {
            LogDamaged(path);
        }
    }

    private static bool DirectoryReady(string path)
    {
        var slash = path.LastIndexOf('/');
        // No directory part: the file goes to the working directory, which exists.
        if (slash < 0) return true;
        var dir = path[..slash];
        if (Directory.Exists(dir.Length == 0 ? "/" : dir)) return true;
        Debug.Log("Directory " + dir + " not found, save failed");
        return false;
    }

    private static bool FileReady(string path)
    {
        if (File.Exists(path)) return true;
        Debug.Log("Save file " + path + " not found, loading failed");
        return false;
    }

    private static void LogDamaged(string path) => Debug.Log("Save file " + path + " damaged, loading failed");
}
