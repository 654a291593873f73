/*
 * Carries the scene, window size and dev flag between a run's options and an InputRecording, as
 * pairs of name and text. Write stores them; Apply goes through the recorded pairs and replaces
 * the matching options, leaving those the recording does not mention as the caller passed them. An
 * unknown name or scene, or a malformed value, throws an InputRecordingException.
 */
using System.Globalization;
using Lanefall.Platform;

namespace Lanefall.Desktop.Hosting;

/// <summary>The options that change the game, as a recording keeps them and a replay restores them.</summary>
internal static class RecordedOptions
{
    /// <summary>
    /// These names are stored in recordings, so renaming one makes Apply refuse recordings already
    /// written.
    /// </summary>
    private const string Scene = "scene";
    private const string Width = "width";
    private const string Height = "height";
    private const string Dev = "dev";

    public static void Write(InputRecording recording, HostOptions options, SceneEntry scene)
    {
        recording.SetOption(Scene, scene.Name);
        recording.SetOption(Width, options.Width.ToString(CultureInfo.InvariantCulture));
        recording.SetOption(Height, options.Height.ToString(CultureInfo.InvariantCulture));
        recording.SetOption(Dev, options.Dev ? "true" : "false");
    }

    /// <summary><paramref name="options"/> with the recorded ones in their place; throws when the recording asks for what this build lacks.</summary>
    public static HostOptions Apply(InputRecording recording, HostOptions options)
    {
        foreach (var (name, value) in recording.Options)
        {
            // Either side also sets SizeGiven, which stops WindowHost from choosing its own size
            // and place over the recorded one.
            options = name switch
            {
                Scene => options with { Demo = value == SceneCatalog.Demo.Name ? true : value == SceneCatalog.Default.Name ? false : throw Unknown($"the '{InputRecording.Excerpt(value)}' scene") },
                Width => options with { Width = Side(name, value), SizeGiven = true },
                Height => options with { Height = Side(name, value), SizeGiven = true },
                Dev => options with { Dev = value switch { "true" => true, "false" => false, _ => throw Damaged(name, value) } },
                _ => throw Unknown($"the option '{InputRecording.Excerpt(name)}'"),
            };
        }
        return options;
    }

    /// <summary>
    /// NumberStyles.None takes digits only: "800" parses, while "+800" and " 800" count as damaged,
    /// as does a number outside the window side limits.
    /// </summary>
    private static int Side(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v is >= CommandLine.MinWindowSide and <= CommandLine.MaxWindowSide
            ? v
            : throw Damaged(name, value);

    private static InputRecordingException Damaged(string name, string value) => new($"the file is damaged: option {name} has the value '{InputRecording.Excerpt(value)}'");

    private static InputRecordingException Unknown(string what) => new($"it was recorded with {what}, which this version does not have");
}
