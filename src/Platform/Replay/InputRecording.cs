using System.Globalization;
using System.Numerics;
using System.Text;

namespace Lanefall.Platform;

/// <summary>
/// A run's seed, the options that shape its game, and every input transition with its frame: what a
/// recording keeps and a replay feeds back. The text format, one item a line:
/// <code>
/// lanefall-input 3              format and version, always first
/// seed -1234567                 the run's seed
/// option NAME VALUE             an option that changes the game (width, height, scene, ...)
/// screen 3 800 600              before frame 3 the screen became 800 x 600
/// 12 down 270.5 480.5           frame, then move|down|up with a screen point (pixels, y up)
/// 40 keydown Space              frame, then keydown|keyup with a key name
/// 52 touchdown 3 100 200.5      frame, then touchdown|touchmove|touchup|touchcancel with a finger id and a screen point
/// 60 blur                       frame, then blur|focus: the window lost or regained the keyboard focus
/// end 1500                      the frame the run ended on; a file without it was cut short
/// </code>
/// Frames never go back; blank lines and lines starting with '#' are ignored. Format 2 is the same without
/// the focus lines, format 1 also without the touch lines; both still read and play as they did (their runs
/// never lost the focus as far as the recording knows).
/// </summary>
/// <remarks>
/// A recording plays the same game on another machine: everything the simulation computes from it rounds
/// alike on every processor (see <see cref="PortableMath"/>), and the window's focus, which pauses the game,
/// is part of the input since format 3.
/// </remarks>
public sealed class InputRecording
{
    public const string Magic = "lanefall-input";
    public const int FormatVersion = 3;

    /// <summary>The oldest format this version still plays.</summary>
    public const int OldestFormatVersion = 1;

    /// <summary>The last frame a run can reach (the largest frame count a run is given).</summary>
    public const long MaxFrame = int.MaxValue;

    /// <summary>The longest line a recording holds; the longest real one is some 40 characters.</summary>
    public const int MaxLineChars = 64 * 1024;

    /// <summary>The largest recording read: some hundred million frames of play, far below what reading it would cost.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>How much of a bad line a message quotes.</summary>
    public const int MaxQuotedChars = 80;

    public int Seed { get; set; }

    /// <summary>The format the recording was read in (<see cref="FormatVersion"/> for one made by this version).</summary>
    public int Version { get; private set; } = FormatVersion;

    /// <summary>Options by name, in the order they were set.</summary>
    public List<KeyValuePair<string, string>> Options { get; } = [];

    public List<InputTransition> Transitions { get; } = [];

    public List<ScreenChange> ScreenChanges { get; } = [];

    /// <summary>The last frame the recorded run ran.</summary>
    public long EndFrame { get; set; }

    public string? Option(string name)
    {
        foreach (var (k, v) in Options)
            if (k == name) return v;
        return null;
    }

    public void SetOption(string name, string value)
    {
        if (name.Length == 0 || name.Any(char.IsWhiteSpace)) throw new ArgumentException($"Option name '{name}' cannot be recorded.", nameof(name));
        if (value.Contains('\n') || value.Contains('\r')) throw new ArgumentException("An option value must be one line.", nameof(value));
        Options.RemoveAll(p => p.Key == name);
        Options.Add(new(name, value));
    }

    public void Write(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var c = CultureInfo.InvariantCulture;
        writer.Write($"{Magic} {FormatVersion}\n");
        writer.Write(string.Create(c, $"seed {Seed}\n"));
        foreach (var (k, v) in Options) writer.Write($"option {k} {v}\n");
        // Screen changes and transitions interleaved by frame; a frame's screen change comes first, as it is applied first.
        var s = 0;
        foreach (var t in Transitions)
        {
            for (; s < ScreenChanges.Count && ScreenChanges[s].Frame <= t.Frame; s++) WriteScreen(writer, ScreenChanges[s]);
            writer.Write(t.Kind switch
            {
                InputTransitionKind.KeyDown => string.Create(c, $"{t.Frame} keydown {t.Key}\n"),
                InputTransitionKind.KeyUp => string.Create(c, $"{t.Frame} keyup {t.Key}\n"),
                InputTransitionKind.FocusLost => string.Create(c, $"{t.Frame} blur\n"),
                InputTransitionKind.FocusGained => string.Create(c, $"{t.Frame} focus\n"),
                _ when t.IsTouch => string.Create(c, $"{t.Frame} {TouchWord(t.Kind)} {t.FingerId} {t.Position.X:R} {t.Position.Y:R}\n"),
                _ => string.Create(c, $"{t.Frame} {PointerWord(t.Kind)} {t.Position.X:R} {t.Position.Y:R}\n"),
            });
        }
        for (; s < ScreenChanges.Count; s++) WriteScreen(writer, ScreenChanges[s]);
        writer.Write(string.Create(c, $"end {EndFrame}\n"));
    }

    private static void WriteScreen(TextWriter writer, ScreenChange change) =>
        writer.Write(string.Create(CultureInfo.InvariantCulture, $"screen {change.Frame} {change.Width} {change.Height}\n"));

    private static string PointerWord(InputTransitionKind kind) => kind switch
    {
        InputTransitionKind.PointerMove => "move",
        InputTransitionKind.PointerDown => "down",
        _ => "up",
    };

    private static string TouchWord(InputTransitionKind kind) => kind switch
    {
        InputTransitionKind.TouchDown => "touchdown",
        InputTransitionKind.TouchMove => "touchmove",
        InputTransitionKind.TouchUp => "touchup",
        _ => "touchcancel",
    };

    private static InputTransitionKind? TouchKind(string word) => word switch
    {
        "touchdown" => InputTransitionKind.TouchDown,
        "touchmove" => InputTransitionKind.TouchMove,
        "touchup" => InputTransitionKind.TouchUp,
        "touchcancel" => InputTransitionKind.TouchCancel,
        _ => null,
    };

    /// <summary>Writes the recording to <paramref name="path"/> whole or not at all (temp file, then rename).</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var tmp = $"{full}.{Environment.ProcessId}.tmp";
        try
        {
            using (var writer = new StreamWriter(tmp, append: false, new UTF8Encoding(false)))
                Write(writer);
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Reads a recording; throws <see cref="InputRecordingException"/> saying what is wrong with it.</summary>
    public static InputRecording Load(string path)
    {
        try
        {
            using var reader = new StreamReader(path, new UTF8Encoding(false, throwOnInvalidBytes: true));
            // A device or a pipe has no length; the reader's own count stops those.
            if (reader.BaseStream.CanSeek && reader.BaseStream.Length > MaxFileBytes)
                throw new InputRecordingException($"the file is too large for a recording ({reader.BaseStream.Length} bytes; at most {MaxFileBytes})");
            return Parse(reader);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new InputRecordingException(e is DecoderFallbackException ? "the file is damaged: it is not text" : e.Message);
        }
    }

    public static InputRecording Parse(TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var recording = new InputRecording();
        var number = 0;
        var version = 0;
        var sawHeader = false;
        var sawSeed = false;
        var sawEnd = false;
        long lastFrame = 0;
        long read = 0;
        var buffer = new StringBuilder();
        for (var line = ReadLine(reader, buffer, number + 1, ref read); line is not null; line = ReadLine(reader, buffer, number + 1, ref read))
        {
            number++;
            var text = line.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var w = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            InputRecordingException Damaged(string why) => new($"the file is damaged: line {number}: {why}");
            InputRecordingException PastLastFrame(string frame) =>
                Damaged($"frame {Excerpt(frame)} is past the last frame a run can reach ({MaxFrame})");

            if (!sawHeader)
            {
                if (w[0] != Magic || w.Length != 2) throw new InputRecordingException("the file is damaged or not an input recording (its first line is not a recording header)");
                if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out version))
                    throw Damaged("the format version is not a number");
                if (version is < OldestFormatVersion or > FormatVersion)
                    throw new InputRecordingException($"it was recorded in format {version}; this version plays formats {OldestFormatVersion} to {FormatVersion} only");
                recording.Version = version;
                sawHeader = true;
                continue;
            }
            if (sawEnd) throw Damaged("there is more after the end line");

            switch (w[0])
            {
                case "seed":
                    if (w.Length != 2 || !int.TryParse(w[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        throw Damaged("the seed is not a whole number");
                    recording.Seed = seed;
                    sawSeed = true;
                    break;
                case "option":
                    if (w.Length < 2) throw Damaged("an option without a name");
                    recording.SetOption(w[1], string.Join(' ', w.Skip(2)));
                    break;
                case "screen":
                    if (w.Length != 4 || !TryFrame(w[1], out var at) || !TrySide(w[2], out var width) || !TrySide(w[3], out var height))
                        throw Damaged("a screen change needs a frame, a width and a height");
                    if (at > MaxFrame) throw PastLastFrame(w[1]);
                    if (at < lastFrame) throw Damaged("frames go back");
                    lastFrame = at;
                    recording.ScreenChanges.Add(new ScreenChange(at, width, height));
                    break;
                case "end":
                    if (w.Length != 2 || !TryFrame(w[1], out var end, allowZero: true)) throw Damaged("the end frame is not a frame number");
                    if (end > MaxFrame) throw PastLastFrame(w[1]);
                    if (end < lastFrame) throw Damaged("the end comes before the last input");
                    recording.EndFrame = end;
                    sawEnd = true;
                    break;
                default:
                    if (!TryFrame(w[0], out var frame)) throw Damaged($"'{Excerpt(w[0])}' is neither a frame number nor a known word");
                    if (frame > MaxFrame) throw PastLastFrame(w[0]);
                    if (frame < lastFrame) throw Damaged("frames go back");
                    lastFrame = frame;
                    if (version < 2 && w.Length > 1 && TouchKind(w[1]) is not null) throw Damaged($"format {version} has no touch input");
                    if (version < 3 && w.Length > 1 && w[1] is "blur" or "focus") throw Damaged($"format {version} has no focus changes");
                    recording.Transitions.Add(ParseTransition(frame, w) ?? throw Damaged($"'{Excerpt(string.Join(' ', w.Skip(1)))}' is not an input transition"));
                    break;
            }
        }
        if (!sawHeader) throw new InputRecordingException("the file is empty");
        if (!sawSeed) throw new InputRecordingException("the file is damaged: it has no seed");
        if (!sawEnd) throw new InputRecordingException("the file is damaged: it was cut short (no end line)");
        return recording;
    }

    /// <summary>At most <see cref="MaxQuotedChars"/> characters of <paramref name="text"/>, to quote in a message.</summary>
    public static string Excerpt(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length <= MaxQuotedChars ? text : string.Concat(text.AsSpan(0, MaxQuotedChars - 1), "\u2026");
    }

    /// <summary>
    /// The next line, as <see cref="TextReader.ReadLine"/> reads it, but never longer than <see cref="MaxLineChars"/>
    /// and never past <see cref="MaxFileBytes"/> in all: a file without line ends (a device, a damaged file) is
    /// refused after a few kilobytes instead of being read whole into memory.
    /// </summary>
    private static string? ReadLine(TextReader reader, StringBuilder line, int number, ref long read)
    {
        line.Clear();
        while (true)
        {
            var c = reader.Read();
            if (c < 0) return line.Length == 0 ? null : line.ToString();
            if (++read > MaxFileBytes)
                throw new InputRecordingException($"the file is too large for a recording (more than {MaxFileBytes} bytes)");
            if (c == '\n') return line.ToString();
            if (c == '\r')
            {
                if (reader.Peek() == '\n')
                {
                    reader.Read();
                    read++;
                }
                return line.ToString();
            }
            if (line.Length == MaxLineChars)
                throw new InputRecordingException($"the file is damaged: line {number} is longer than {MaxLineChars} characters");
            line.Append((char)c);
        }
    }

    private static InputTransition? ParseTransition(long frame, string[] w)
    {
        if (w.Length == 2 && w[1] is "blur" or "focus")
            return new InputTransition(frame, w[1] == "blur" ? InputTransitionKind.FocusLost : InputTransitionKind.FocusGained);
        if (w.Length == 3 && (w[1] == "keydown" || w[1] == "keyup"))
        {
            // Only a key's own name: the enum parser would take numbers too.
            if (!Enum.TryParse<Key>(w[2], ignoreCase: false, out var key) || key == Key.None || key.ToString() != w[2]) return null;
            return new InputTransition(frame, w[1] == "keydown" ? InputTransitionKind.KeyDown : InputTransitionKind.KeyUp, Key: key);
        }
        if (w.Length > 1 && TouchKind(w[1]) is { } touch)
        {
            if (w.Length != 5 || !int.TryParse(w[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var finger)
                || !TryCoordinate(w[3], out var tx) || !TryCoordinate(w[4], out var ty)) return null;
            return new InputTransition(frame, touch, new Vector2(tx, ty), FingerId: finger);
        }
        if (w.Length != 4) return null;
        InputTransitionKind? kind = w[1] switch
        {
            "move" => InputTransitionKind.PointerMove,
            "down" => InputTransitionKind.PointerDown,
            "up" => InputTransitionKind.PointerUp,
            _ => null,
        };
        if (kind is null || !TryCoordinate(w[2], out var x) || !TryCoordinate(w[3], out var y)) return null;
        return new InputTransition(frame, kind.Value, new Vector2(x, y));
    }

    private static bool TryFrame(string s, out long frame, bool allowZero = false) =>
        long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out frame) && (frame > 0 || (allowZero && frame == 0));

    private static bool TrySide(string s, out int side) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out side) && side > 0;

    private static bool TryCoordinate(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
