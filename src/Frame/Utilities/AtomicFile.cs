namespace Frame;

/// <summary>
/// Replaces a file's content in one step: the bytes go to a temporary file beside it, reach the disk, and
/// only then is it renamed over the old file. A crash, a full disk or a failed write leaves the old file whole.
/// </summary>
public static class AtomicFile
{
    private static readonly AsyncLocal<Func<string, Stream>?> s_openOverride = new();

    /// <summary>Lets a test put a failing stream under the temporary file, for its own flow only.</summary>
    internal static Func<string, Stream>? OpenOverride
    {
        get => s_openOverride.Value;
        set => s_openOverride.Value = value;
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempPathFor(path);
        try
        {
            using (var stream = Open(temp))
            {
                stream.Write(bytes);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// The file beside <paramref name="path"/> that takes the bytes first. One left by an earlier run (a killed
    /// write, or a directory someone made there) must not block this write, so it is cleared or stepped round.
    /// </summary>
    private static string TempPathFor(string path)
    {
        var temp = path + ".tmp";
        if (File.Exists(temp)) TryDelete(temp);
        return File.Exists(temp) || Directory.Exists(temp) ? $"{path}.{Guid.NewGuid():N}.tmp" : temp;
    }

    private static Stream Open(string temp) =>
        OpenOverride?.Invoke(temp) ?? new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);

    private static void TryDelete(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write has already failed; that is the error worth reporting.
        }
    }
}
