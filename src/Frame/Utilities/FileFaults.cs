namespace Frame;

/// <summary>What the game's own files (the save, the settings) share when something goes wrong with them.</summary>
public static class FileFaults
{
    public const string DamagedSuffix = ".damaged";

    /// <summary>Damaged copies kept: ".damaged" (the newest), ".damaged.1", ".damaged.2".</summary>
    public const int DamagedKept = 3;

    /// <summary>
    /// Moves a damaged <paramref name="path"/> to <paramref name="path"/>.damaged, shifting the older copies down
    /// and dropping the oldest, so that what replaces it never destroys what was there. Throws when it cannot.
    /// </summary>
    public static string SetAside(string path)
    {
        var newest = path + DamagedSuffix;
        string Kept(int generation) => generation == 0 ? newest : $"{newest}.{generation}";
        var oldest = Kept(DamagedKept - 1);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var i = DamagedKept - 2; i >= 0; i--)
            if (File.Exists(Kept(i))) File.Move(Kept(i), Kept(i + 1));
        File.Move(path, newest);
        return newest;
    }

    /// <summary>A write's failure in a few words, the same for each time it happens, so that it can be logged once.</summary>
    public static string CauseOf(Exception e, string path, string what) => e switch
    {
        IOException io when IsDiskFull(io) => "disk full",
        _ when Directory.Exists(path) => $"the {what} is a directory",
        UnauthorizedAccessException => "no permission to write",
        _ => e.Message,
    };

    /// <summary>True for the "no space left" errors of the file systems we run on.</summary>
    public static bool IsDiskFull(IOException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        const int ErrorHandleDiskFull = unchecked((int)0x80070027), ErrorDiskFull = unchecked((int)0x80070070);
        const int Enospc = 28, Edquot = 122;
        return OperatingSystem.IsWindows() ? e.HResult is ErrorHandleDiskFull or ErrorDiskFull : e.HResult is Enospc or Edquot;
    }
}
