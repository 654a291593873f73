using System.CommandLine;
using System.CommandLine.Parsing;
using Lanefall.Desktop.Hosting;
using Lanefall.Platform;

namespace Lanefall.Desktop;

/// <summary>Checks on the path options that System.CommandLine leaves to us, each with a message in our words.</summary>
internal static class OptionChecks
{
    /// <summary>The data directory's own files; an output option naming one (or a copy the game keeps beside it) would destroy it.</summary>
    private static readonly string[] OwnFiles =
        [.. SceneCatalog.All.SelectMany(s => s.OwnFiles).Append(HostLog.FileName).Append(HostLog.PreviousFileName).Distinct()];

    private static StringComparison FileNames => OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    /// <summary>An empty value, or one that looks like an option (almost always a missing value, "--screenshot --headless").</summary>
    public static void RequirePath(Option<string> option) =>
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count != 1) return;
            var value = r.Tokens[0].Value;
            if (string.IsNullOrWhiteSpace(value)) r.AddError($"{option.Name} expects a path, not an empty value.");
            else if (value.StartsWith('-')) r.AddError($"{option.Name} expects a path, not '{value}'.");
        });

    public static void RequireDirectory(Option<string> option) =>
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && FullPath(r.Tokens[0].Value) is { } full && File.Exists(full))
                r.AddError($"{option.Name} names a file, not a directory: {full}");
        });

    /// <summary>Refuses output files that name a directory, a pipe or a socket, or one of the data directory's own files.</summary>
    public static void RequireOutputFiles(Command root, Option<string> dataDir, params Option<string>[] outputs) =>
        root.Validators.Add(r =>
        {
            string? dirValue;
            string?[] values;
            try
            {
                dirValue = r.GetValue(dataDir);
                values = [.. outputs.Select(o => r.GetValue(o))];
            }
            catch (InvalidOperationException)
            {
                // A value the parser could not take (given twice, say) is reported already.
                return;
            }
            var dir = dirValue is null ? ApplicationInfo.DefaultDataPath() : FullPath(dirValue);
            for (var i = 0; i < outputs.Length; i++)
            {
                var option = outputs[i];
                if (values[i] is not { Length: > 0 } value || FullPath(value) is not { } full) continue;
                if (Directory.Exists(full) || value.EndsWith(Path.DirectorySeparatorChar) || value.EndsWith(Path.AltDirectorySeparatorChar))
                    r.AddError($"{option.Name} names a directory, not a file: {full}");
                else if (dir is not null && IsOwnFile(full, dir))
                    r.AddError($"{option.Name} names one of the game's own files (the save, its copies, the settings or the log): {full}");
                else if (OutputFile.Refusal(full) is { } what)
                    r.AddError($"{option.Name} names {what}, not a regular file or a device it can write to: {full}");
            }
        });

    private static bool IsOwnFile(string full, string dataDir)
    {
        if (!string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(dataDir), FileNames)) return false;
        var name = Path.GetFileName(full);
        return OwnFiles.Any(own => name.Equals(own, FileNames) || name.StartsWith(own + ".", FileNames));
    }

    private static string? FullPath(string value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        try
        {
            return Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }
}
