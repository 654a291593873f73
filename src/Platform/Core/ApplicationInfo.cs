namespace Lanefall.Platform;

/// <summary>Application facts: frame rate wish, where data persists, quit requests.</summary>
public sealed class ApplicationInfo
{
    public const string DataDirEnvironmentVariable = "LANEFALL_DATA_DIR";

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// Per-user data directory + "/Lanefall" unless the environment variable or the host says otherwise.
    /// </summary>
    public string PersistentDataPath { get; set; } = DefaultDataPath();

    public bool QuitRequested { get; private set; }

    // The world's input: focus changes go through it, so that recordings keep them.
    private readonly InputState _input;

    internal ApplicationInfo(InputState input) => _input = input;

    /// <summary>
    /// Whether the window has the keyboard focus this frame (headless: always). Setting it queues the change as
    /// an input transition for the coming frame, as the host does; reading it gives the frame's state.
    /// </summary>
    public bool IsFocused
    {
        get => _input.Focused;
        set => _input.SetFocus(value);
    }

    /// <summary>Developer aids act only when the host asks for them.</summary>
    public bool DeveloperMode { get; set; }

    public void Quit() => QuitRequested = true;

    public static string DefaultDataPath()
    {
        var fromEnv = Environment.GetEnvironmentVariable(DataDirEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "lanefall-user");
        return Path.Combine(baseDir, "Lanefall");
    }
}
