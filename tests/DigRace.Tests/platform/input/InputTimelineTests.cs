/*
 * Checks how InputTimeline turns script lines into timed events and recorded frame times, and how
 * those reach the input state. Parse and Load are first given bad lines and unreadable paths,
 * which must end in an InputTimelineException with a short message of one line. Later tests hand a
 * parsed timeline to a test host, which feeds it frame by frame into the runtime's input, where
 * presses and releases are read back. The last test uses InputState alone, to pin how queued
 * events are spread over calls to Sample.
 */
using System.Numerics;
using DigRace.Platform.Input;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Input;

public class InputTimelineTests
{
    /// <summary>
    /// Some rows need their exact numbers. "frame 0.00004 2147483647" adds up to about 85899 s,
    /// under the 86400 s limit, so only the count of frames can refuse it, while "frame 1
    /// 2000000000" breaks both limits and must name the seconds. "4" and "Left,Right" are texts
    /// that .NET enum parsing accepts by itself, so key names need a stricter check. Control
    /// characters must come back escaped, so that a message cannot drive the terminal it is printed
    /// on.
    /// </summary>
    [Theory]
    [InlineData("abc down 1 2", "script.txt:2: 'abc' is not a time in seconds")]
    [InlineData("-1 down 1 2", "script.txt:2: '-1' is not a time in seconds")]
    [InlineData("1.5", "script.txt:2: an event is missing after the time")]
    [InlineData("1 jump 1 2", "script.txt:2: unknown event 'jump'")]
    [InlineData("1 down 1", "script.txt:2: 'down' takes X and Y")]
    [InlineData("1 move x 2", "script.txt:2: 'x 2' is not a position")]
    [InlineData("1 key Banana", "script.txt:2: unknown key 'Banana'")]
    [InlineData("1 key 4", "script.txt:2: unknown key '4'")]
    [InlineData("1 keydown Left,Right", "script.txt:2: unknown key 'Left,Right'")]
    [InlineData("1 key None", "script.txt:2: unknown key 'None'")]
    [InlineData("1 keydown", "script.txt:2: 'keydown' takes one key name")]
    [InlineData("0.5 up 1 2", "script.txt:2: time 0.5 goes back before 1")]
    [InlineData("1e300 tap 1 2", "script.txt:2: time 1e300 is past 86400 s")]
    [InlineData("86400.001 tap 1 2", "script.txt:2: time 86400.001 is past 86400 s")]
    [InlineData("1 \u001b[2J\u001b[31mjump 1 2", "script.txt:2: unknown event '\\u001B[2J\\u001B[31mjump'")]
    [InlineData("1 key \u0007\u202Ebell", "script.txt:2: unknown key '\\u0007\\u202Ebell'")]
    [InlineData("seed", "script.txt:2: 'seed' takes one whole number")]
    [InlineData("seed 1.5", "script.txt:2: 'seed' takes one whole number")]
    [InlineData("seed 99999999999", "script.txt:2: 'seed' takes one whole number")]
    [InlineData("frame", "script.txt:2: 'frame' takes a frame time")]
    [InlineData("frame 0.02 3 4", "script.txt:2: 'frame' takes a frame time")]
    [InlineData("frame -0.01", "script.txt:2: '-0.01' is not a frame time from 0 to 1 s")]
    [InlineData("frame NaN", "script.txt:2: 'NaN' is not a frame time")]
    [InlineData("frame 2", "script.txt:2: '2' is not a frame time")]
    [InlineData("frame 0.02 0", "script.txt:2: '0' is not a count of frames")]
    [InlineData("frame 0.02 -3", "script.txt:2: '-3' is not a count of frames")]
    [InlineData("frame 1 2000000000", "script.txt:2: the frames add up past 86400 s")]
    [InlineData("frame 0 2147483647", "script.txt:2: the frames add up to more than 8640000 frames")]
    [InlineData("frame 0.00004 2147483647", "script.txt:2: the frames add up to more than 8640000 frames")]
    public void MalformedLine_IsRefusedWithFileAndLine(string badLine, string expectedStart)
    {
        var error = Assert.Throws<InputTimelineException>(() => InputTimeline.Parse(new[] { "1 down 10 10", badLine }, "script.txt"));
        Assert.StartsWith(expectedStart, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void Frames_are_bounded_in_number_across_lines_as_well()
    {
        var full = new[] { "frame 0 8000000", "frame 0.01 640000" };
        Assert.True(InputTimeline.Parse(full, "run.input").HasFrameTimes);

        var error = Assert.Throws<InputTimelineException>(() => InputTimeline.Parse([.. full, "frame 0"], "run.input"));
        Assert.StartsWith("run.input:3: the frames add up to more than", error.Message);
    }

    [Fact]
    public void A_huge_token_is_quoted_as_a_short_excerpt()
    {
        // The trailing x makes the token no number at all, so it is refused as a malformed time.
        // The message may quote only a piece of its 100001 characters.
        var token = new string('9', 100_000) + "x";
        var error = Assert.Throws<InputTimelineException>(() => InputTimeline.Parse(new[] { $"{token} tap 1 2" }, "script.txt"));
        Assert.StartsWith("script.txt:1: '9999", error.Message);
        Assert.Contains("more)", error.Message);
        Assert.InRange(error.Message.Length, 1, 200);
    }

    [Theory]
    [InlineData("/nonexistent/input.txt", "Could not find")]
    [InlineData("", "")]
    [InlineData("/tmp", "it is a folder, not a file")]
    [InlineData("/dev/zero", "it is a pipe or a device, not a regular file")]
    public void UnreadableFile_IsOneLineError(string path, string reason)
    {
        // A system without this device has nothing to test here. Where it exists, /dev/zero never
        // ends, so it has to be refused by its kind and not by reading it through.
        if (!Path.Exists(path) && path.StartsWith("/dev/", StringComparison.Ordinal)) return;
        var error = Assert.Throws<InputTimelineException>(() => InputTimeline.Load(path));
        Assert.StartsWith($"{path}: cannot read", error.Message);
        Assert.Contains(reason, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_pipe_is_refused_at_once_instead_of_waiting_for_a_writer()
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        var pipe = temp.File("input.fifo");
        // Waiting for mkfifo to exit ensures the pipe exists before Load looks at it. Nothing ever
        // writes to it, so a Load that simply opened it for reading would block and hang the test.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();

        var error = Assert.Throws<InputTimelineException>(() => InputTimeline.Load(pipe));
        Assert.Contains("not a regular file", error.Message);
    }

    [Fact]
    public void A_second_seed_line_is_refused()
    {
        var error = Assert.Throws<InputTimelineException>(() => InputTimeline.Parse(new[] { "seed 1", "seed 2" }, "script.txt"));
        Assert.StartsWith("script.txt:2: a second 'seed' line", error.Message);
    }

    [Fact]
    public void Recorded_frame_times_are_stepped_in_order_then_the_fixed_frame_time()
    {
        // The frame lines give steps of 0.02, 0.02 and 0.03, which end at 0.02, 0.04 and 0.07. The
        // fourth step finds no recorded time left and falls back to the host's FrameTime.
        var timeline = InputTimeline.Parse(new[] { "seed -7", "frame 0.02 2", "0.05 key Space", "frame 0.03" }, "run.input");
        Assert.Equal(-7, timeline.Seed);
        using var host = TestWorld.Start(_ => { });
        host.Timeline = timeline;
        var frames = new List<double>();
        var spaceAt = -1.0;
        for (var i = 0; i < 4; i++)
        {
            host.StepFrame();
            frames.Add(host.Runtime.Clock.UnscaledFrameTime);
            if (host.Runtime.Input.KeyWentDown(Key.Space)) spaceAt = host.Runtime.Clock.UnscaledTime;
        }
        // Both sides are compared as float, so that digits beyond single precision do not count as
        // a difference.
        Assert.Equal(new[] { 0.02f, 0.02f, 0.03f, (float)host.FrameTime }, frames.Select(f => (float)f));
        Assert.True(timeline.FramesFinished);
        // The key came with the third frame, the first to end past its time.
        Assert.Equal((double)0.02f + 0.02f + 0.03f, spaceAt, 6);
    }

    [Fact]
    public void KeyNames_AreReadWhateverTheirCase()
    {
        var timeline = InputTimeline.Parse(new[] { "0 key escape", "0 keydown F11", "1 keyup f11" }, "keys.txt");
        Assert.Equal(new[] { Key.Escape, Key.F11, Key.F11 }, timeline.Events.Select(e => e.Key));
    }

    [Fact]
    public void Timeline_DrivesThePointer_InReferenceCoordinatesScaledToTheScreen()
    {
        var timeline = InputTimeline.Parse(new[]
        {
            "# a drag",
            "",
            "0.1 down 270 480",
            "0.2 move 300 500",
            "0.3 up 300 500",
            "0.4 tap 10 20",
        }, "drag.txt");
        using var host = TestWorld.Start(_ => { });
        // At this size script positions are doubled: 270 480 arrives as 540 960, and the tap at 10
        // 20 as 20 40.
        host.Runtime.Screen.Resize(1080, 1920);
        host.Timeline = timeline;
        var input = host.Runtime.Input;
        var seen = new List<string>();

        // A finished timeline is not enough to stop on: the final tap is released in a later frame
        // than its press, so stepping goes on while the pointer is held.
        while (!timeline.IsFinished || input.PointerHeld)
        {
            host.StepFrame();
            if (input.PointerWentDown) seen.Add($"down {input.PointerPosition}");
            if (input.PointerWentUp) seen.Add($"up {input.PointerPosition}");
        }

        Assert.Equal(new[]
        {
            $"down {new Vector2(540, 960)}",
            $"up {new Vector2(600, 1000)}",
            $"down {new Vector2(20, 40)}",
            $"up {new Vector2(20, 40)}",
        }, seen);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_AreSpreadOverTwoFrames()
    {
        var input = new InputState();
        input.Enqueue(new InputEvent(InputEventKind.PointerDown, new Vector2(5, 5)));
        input.Enqueue(new InputEvent(InputEventKind.PointerUp, new Vector2(5, 5)));
        input.Enqueue(new InputEvent(InputEventKind.KeyPress, Key: Key.Escape));

        // One Sample shows the press but holds back the release queued behind it, since a press
        // and release in the same frame could be missed by code that looks at the held state. The
        // key press, queued last, is likewise split into a down and a later up.
        input.Sample();
        Assert.True(input.PointerWentDown);
        Assert.False(input.PointerWentUp);

        input.Sample();
        Assert.True(input.PointerWentUp);
        Assert.True(input.KeyWentDown(Key.Escape));

        input.Sample();
        Assert.True(input.KeyWentUp(Key.Escape));
        Assert.False(input.IsKeyHeld(Key.Escape));
    }
}
