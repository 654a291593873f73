namespace Lanefall.Platform;

/// <summary>Static entry to the debug log of the world that runs on this thread.</summary>
public static class Debug
{
    /// <summary>The log that <see cref="Log"/> writes to from the calling thread.</summary>
    public static DebugLog CurrentLog => World.AmbientOrNull?.Log ?? DebugLog.Shared;

    public static void Log(string line) => CurrentLog.Write(line);

    /// <summary>Logs <paramref name="line"/> the first time only; for faults that would otherwise repeat every frame.</summary>
    public static void LogOnce(string line) => CurrentLog.WriteOnce(line);
}
