using System.Runtime.InteropServices;

namespace Lanefall.Desktop.Hosting;

/// <summary>
/// Writes the files the options name (status, recording, picture, table). A regular file is replaced whole
/// (temporary file, then rename), so no reader sees half of it. A character device (/dev/null, a terminal)
/// is written in place: renaming over it would put a plain file where the device was. A pipe, a socket or a
/// block device is never written: the options refuse it, and a writer meeting one later fails.
/// </summary>
internal static partial class OutputFile
{
    private const int FileTypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int CharacterDevice = 0x2000;
    private const int BlockDevice = 0x6000;
    private const int Pipe = 0x1000;
    private const int Socket = 0xC000;

    /// <summary>Why <paramref name="fullPath"/> cannot take an output file, or null when it can (missing, regular, a character device).</summary>
    public static string? Refusal(string fullPath) => Refusal(TypeOf(fullPath));

    private static string? Refusal(int type) => type switch
    {
        Pipe => "a pipe (FIFO)",
        Socket => "a socket",
        BlockDevice => "a block device",
        _ => null,
    };

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="fullPath"/>; <paramref name="temp"/> is where a replacement is built.</summary>
    /// <exception cref="IOException">The write failed, or the target is something that must not be written.</exception>
    public static void Write(string fullPath, ReadOnlySpan<byte> bytes, string? temp = null)
    {
        var type = TypeOf(fullPath);
        if (Refusal(type) is { } what) throw new IOException($"it is {what}, not a regular file, and is left as it is");
        if (type == CharacterDevice)
        {
            using var device = new FileStream(fullPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            device.Write(bytes);
            return;
        }
        var dir = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        temp ??= $"{fullPath}.{Environment.ProcessId}.tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The file type bits of what <paramref name="fullPath"/> names (links followed); 0 when nothing is there or it cannot be told.</summary>
    private static int TypeOf(string fullPath)
    {
        // Windows has no devices or pipes under ordinary paths; a directory is refused by the options.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return 0;
        try
        {
            return Mode(fullPath) & FileTypeMask;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(fullPath) ? RegularFile : Directory.Exists(fullPath) ? DirectoryType : 0;
        }
    }

    private static unsafe int Mode(string fullPath)
    {
        // Larger than any of the structures below.
        var buffer = stackalloc byte[512];
        if (OperatingSystem.IsLinux())
        {
            // statx's layout is the same on every architecture: stx_mode is the 16 bits at 28.
            const int AtCurrentDirectory = -100, StatxType = 1;
            return Statx(AtCurrentDirectory, fullPath, 0, StatxType, buffer) == 0 ? *(ushort*)(buffer + 28) : 0;
        }
        // macOS, 64-bit inodes: st_mode is the 16 bits after the 32-bit st_dev.
        var result = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? StatArm64(fullPath, buffer) : StatInode64(fullPath, buffer);
        return result == 0 ? *(ushort*)(buffer + 4) : 0;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatArm64(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatInode64(string path, byte* buffer);
}
