/*
 * Covers recorded input from capture to replay, and the refusal of text that can't be played. The
 * round trip goes from InputRecorder through Write and Parse to InputReplay, and compares both the
 * transitions and what a component saw in each frame of the two worlds. The refusal tests expect
 * an InputRecordingException whose message says what is wrong, with the line number for a damaged
 * line. Oversized and endless sources check that the parser gives up early, without taking in the
 * whole input.
 */
using System.Numerics;

namespace Lanefall.Platform.Tests;

public sealed class InputRecordingTests
{
    /// <summary>
    /// Input lines begin with their frame, while a screen line has its keyword first and the frame
    /// second. Frame 4 appears three times: a frame may repeat, but may not go back.
    /// </summary>
    private const string Good = """
        lanefall-input 1
        seed -42
        option width 540
        1 move 10.5 20.25
        3 down 10.5 20.25
        screen 4 800 600
        4 up 0.1 959.9
        4 keydown Space
        9 keyup Space
        end 12
        """;

    [Fact]
    public void A_recording_reads_back_exactly_what_a_world_queued_and_replays_it_into_the_same_frames()
    {
        var source = new World();
        var seen = Watch(source);
        var recorder = new InputRecorder(source, seed: 7);
        recorder.Recording.SetOption("scene", "game");
        var tick = 0;
        // Input is queued before the tick, so it belongs to the frame that tick runs: the resize
        // in the second step is recorded for frame 2.
        void Step(Action queue)
        {
            queue();
            source.Tick(1f / 60f);
            tick++;
        }
        // 1.1 and 2.2 have no exact binary form, nor has the 1/3 used below, so the round trip
        // holds only if floats are written with enough digits to read back unchanged.
        Step(() => source.Input.SetPointer(new Vector2(1.1f, 2.2f), held: true));
        Step(() =>
        {
            source.Screen.Resize(800, 600);
            // Touch 4 goes down and up within one frame; both transitions must survive, in this
            // order. The other touch has a negative id and stays down over several frames.
            source.Input.TouchDown(4, new Vector2(0.7f, 599.3f));
            source.Input.TouchUp(4, new Vector2(0.7f, 599.3f));
            source.Input.TouchDown(-2, new Vector2(10f, 10f));
        });
        Step(() =>
        {
            source.Input.PointerUp(new Vector2(1f / 3f, 959.999f));
            source.Input.PressKey(Key.F5);
            source.Input.TouchMove(-2, new Vector2(12.125f, 9f));
        });
        Step(() =>
        {
            source.Input.SetKeys([]);
            source.Input.TouchCancel(-2, new Vector2(12.125f, 9f));
            source.Application.IsFocused = false;
        });
        Step(() => source.Input.SetFocus(false));
        Step(() => source.Application.IsFocused = true);
        var recording = recorder.Finish();

        var text = new StringWriter();
        recording.Write(text);
        var read = InputRecording.Parse(new StringReader(text.ToString()));

        Assert.Equal(7, read.Seed);
        Assert.Equal("game", read.Option("scene"));
        Assert.Equal(recording.Transitions, read.Transitions);
        Assert.Equal([new ScreenChange(2, 800, 600)], read.ScreenChanges);
        // The end is the count of ticks, 6 here, and tells a replay how long to run.
        Assert.Equal(tick, read.EndFrame);

        // Comparing the two lists would also pass if the recorder had dropped touches altogether;
        // this makes sure that some were recorded.
        Assert.Contains(read.Transitions, t => t.IsTouch);
        // The focus went once and came back once: a repeated loss is no change.
        Assert.Equal([InputTransitionKind.FocusLost, InputTransitionKind.FocusGained], read.Transitions.Where(t => t.IsFocus).Select(t => t.Kind));

        // Played into a fresh world, every transition is queued for the frame it was recorded in, and each
        // frame sees the same input.
        var target = new World();
        var seenAgain = Watch(target);
        var replayed = new List<InputTransition>();
        target.Input.Queued += replayed.Add;
        var replay = new InputReplay(target, read);
        while (!replay.Finished)
        {
            // FrameCount is the number of ticks done, so the frame about to run is one more. The
            // first call passes 1, the number of the first recorded frame, and must come before
            // the tick that consumes the input.
            replay.BeforeStep(target.Time.FrameCount + 1);
            target.Tick(1f / 60f);
        }
        Assert.Equal(recording.Transitions, replayed);
        Assert.Equal(seen, seenAgain);
        // Focus is lost before frame 4 and regained before frame 6, so frames 4 and 5 carry the
        // mark. The count shows that the equal lists did contain it.
        Assert.Equal(2, seen.Count(s => s.EndsWith(" unfocused", StringComparison.Ordinal)));
        Assert.Equal((800, 600), (target.Screen.Width, target.Screen.Height));
    }

    /// <summary>What a component reading the world's input sees, frame by frame.</summary>
    private static List<string> Watch(World world)
    {
        var seen = new List<string>();
        // The probe's own log is a throwaway list; only the OnUpdate hook matters, adding one line
        // per tick to the returned list, which goes on filling after this method returns.
        new SceneObject(world, "Reader").AddComponent(new Probe([], "Reader")
        {
            OnUpdate = p => seen.Add(InputQueueTests.Describe(p.World.Input) + (p.World.Application.IsFocused ? "" : " unfocused")),
        });
        return seen;
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("hello world\nseed 1\nend 1", "not an input recording")]
    [InlineData("lanefall-input 4\nseed 1\nend 1", "recorded in format 4; this version plays formats 1 to 3 only")]
    [InlineData("lanefall-input 0\nseed 1\nend 1", "recorded in format 0")]
    [InlineData("lanefall-input x\nseed 1\nend 1", "damaged: line 1")]
    [InlineData("lanefall-input 1\nend 1", "no seed")]
    [InlineData("lanefall-input 1\nseed 1\n1 down 5 5", "cut short")]
    [InlineData("lanefall-input 1\nseed one\nend 1", "damaged: line 2: the seed")]
    [InlineData("lanefall-input 1\nseed 1\n5 down 5 5\n4 up 5 5\nend 9", "damaged: line 4: frames go back")]
    [InlineData("lanefall-input 1\nseed 1\n5 jump 5 5\nend 9", "damaged: line 3")]
    [InlineData("lanefall-input 1\nseed 1\n5 down 5 NaN\nend 9", "damaged: line 3")]
    [InlineData("lanefall-input 1\nseed 1\n5 keydown 17\nend 9", "damaged: line 3")]
    [InlineData("lanefall-input 1\nseed 1\n5 down 5\nend 9", "damaged: line 3")]
    [InlineData("lanefall-input 1\nseed 1\nscreen 2 0 600\nend 9", "damaged: line 3")]
    [InlineData("lanefall-input 2\nseed 1\n5 touchdown 1 5\nend 9", "damaged: line 3")]
    [InlineData("lanefall-input 2\nseed 1\n5 touchdown one 5 5\nend 9", "damaged: line 3")]
    [InlineData("lanefall-input 2\nseed 1\n5 touchup 1 5 Infinity\nend 9", "damaged: line 3")]
    [InlineData("lanefall-input 2\nseed 1\n5 touchmove 1 5 5 5\nend 9", "damaged: line 3")]
    [InlineData("lanefall-input 2\nseed 1\n5 touchslide 1 5 5\nend 9", "damaged: line 3")]
    [InlineData("lanefall-input 2\nseed 1\n5\nend 9", "damaged: line 3")]
    [InlineData("lanefall-input 1\nseed 1\n5 touchdown 1 5 5\nend 9", "damaged: line 3: format 1 has no touch input")]
    [InlineData("lanefall-input 2\nseed 1\n5 blur\nend 9", "damaged: line 3: format 2 has no focus changes")]
    [InlineData("lanefall-input 3\nseed 1\n5 focus now\nend 9", "damaged: line 3")]
    [InlineData("lanefall-input 1\nseed 1\n5 up 5 5\nend 3", "damaged: line 4: the end comes before")]
    [InlineData("lanefall-input 1\nseed 1\nend 3\n5 up 5 5", "damaged: line 4: there is more after")]
    [InlineData("lanefall-input 2\nseed 1\nend 9223372036854775807", "damaged: line 3: frame 9223372036854775807 is past the last frame a run can reach (2147483647)")]
    [InlineData("lanefall-input 2\nseed 1\nend 2147483648", "damaged: line 3: frame 2147483648 is past the last frame")]
    [InlineData("lanefall-input 2\nseed 1\n2147483648 down 5 5\nend 2147483648", "damaged: line 3: frame 2147483648 is past the last frame")]
    [InlineData("lanefall-input 2\nseed 1\nscreen 4294967296 800 600\nend 4294967296", "damaged: line 3: frame 4294967296 is past the last frame")]
    public void A_damaged_recording_or_one_from_another_version_is_refused_saying_why(string text, string message)
    {
        // The frame rows guard against narrowing: 2147483648 is one past int.MaxValue, and
        // 4294967296 is 2^32, which an unchecked cast to int would turn into 0, a number that
        // looks like a harmless frame.
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Parse(new StringReader(text)));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_hand_written_recording_with_comments_and_blank_lines_reads()
    {
        // The comment and the blank line stand ahead of the header, so they must be skipped even
        // before the format is known.
        var r = InputRecording.Parse(new StringReader("# made by hand\n\n" + Good));
        Assert.Equal(-42, r.Seed);
        Assert.Equal(
            [
                new InputTransition(1, InputTransitionKind.PointerMove, new Vector2(10.5f, 20.25f)),
                new InputTransition(3, InputTransitionKind.PointerDown, new Vector2(10.5f, 20.25f)),
                new InputTransition(4, InputTransitionKind.PointerUp, new Vector2(0.1f, 959.9f)),
                new InputTransition(4, InputTransitionKind.KeyDown, Key: Key.Space),
                new InputTransition(9, InputTransitionKind.KeyUp, Key: Key.Space),
            ],
            r.Transitions);
        // Screen changes are kept in a list of their own, though in the text this one stands
        // between the pointer lines of frames 3 and 4.
        Assert.Equal([new ScreenChange(4, 800, 600)], r.ScreenChanges);
        Assert.Equal(12, r.EndFrame);
    }

    [Fact]
    public void The_last_frame_a_run_can_reach_still_reads()
    {
        // The limit is inclusive: 2147483647 reads, both as an input frame and as the end, while
        // one more is refused above.
        var r = InputRecording.Parse(new StringReader("lanefall-input 2\nseed 1\n2147483647 down 5 5\nend 2147483647"));
        Assert.Equal(InputRecording.MaxFrame, r.EndFrame);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows hold placeholders that the test expands.
    /// The 5000-character word stays within the line limit and is refused as a bad word; the 10
    /// million digits break the limit itself, even on the header line.
    /// </summary>
    [Theory]
    [InlineData("lanefall-input 2\nseed 1\n{long} down 5 5\nend 9", "damaged: line 3 is longer than")]
    [InlineData("lanefall-input 2\nseed 1\n{word} down 5 5\nend 9", "damaged: line 3: '")]
    [InlineData("lanefall-input 2\nseed 1\n5 down {word} 5\nend 9", "damaged: line 3: '")]
    [InlineData("{long}", "damaged: line 1 is longer than")]
    public void A_bad_line_is_quoted_in_part_and_a_long_one_is_refused_unread(string text, string message)
    {
        // A line of 10 MB: the message says what is wrong in a few words and quotes at most 80 characters of it.
        var huge = text.Replace("{long}", new string('7', 10_000_000), StringComparison.Ordinal)
            .Replace("{word}", new string('x', 5000), StringComparison.Ordinal);
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Parse(new StringReader(huge)));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.InRange(e.Message.Length, 1, 200);
    }

    [Fact]
    public void A_source_without_line_ends_is_refused_after_one_line_s_worth()
    {
        // Like /dev/zero: it never ends, and reading it whole would take all the memory there is.
        var endless = new EndlessReader(failAfter: 4 * InputRecording.MaxLineChars);
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Parse(endless));
        Assert.Contains("line 1 is longer than", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_past_the_largest_recording_is_refused_before_it_is_read()
    {
        var dir = Directory.CreateTempSubdirectory("lanefall-rec-").FullName;
        try
        {
            var path = Path.Combine(dir, "big.rec");
            using (var file = new FileStream(path, FileMode.CreateNew))
            {
                // A valid start, so that only the size can be the reason for the refusal.
                file.Write("lanefall-input 2\nseed 1\n"u8);
                // Sparse: no disk is used, but the file claims its size.
                file.SetLength(InputRecording.MaxFileBytes + 1);
            }
            // The using block has closed the file by now, so Load does not meet a handle still
            // open for writing.
            var e = Assert.Throws<InputRecordingException>(() => InputRecording.Load(path));
            Assert.Contains("too large for a recording", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A source of '0's with no end; reading past <c>failAfter</c> characters fails the test.</summary>
    private sealed class EndlessReader(int failAfter) : TextReader
    {
        private int _given;

        public override int Peek() => '0';

        public override int Read()
        {
            // Counts first and then compares, so exactly failAfter characters can be read and the
            // next one throws.
            if (++_given > failAfter) throw new InvalidOperationException($"read {_given} characters of a source without line ends");
            return '0';
        }

        /// <summary>
        /// Goes through Read() for each character, so block reads count towards the limit too. A
        /// non-empty buffer is always filled, so the reader never signals an end.
        /// </summary>
        public override int Read(Span<char> buffer)
        {
            for (var i = 0; i < buffer.Length; i++) buffer[i] = (char)Read();
            return buffer.Length;
        }

        public override int Read(char[] buffer, int index, int count) => Read(buffer.AsSpan(index, count));
    }
}
