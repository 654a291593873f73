namespace Lanefall.Platform;

/// <summary>A recording that cannot be played: damaged, or written in another format version.</summary>
public sealed class InputRecordingException(string message) : Exception(message);
