/*
 * Drives an InputRecorder to the points where it must stop: a writer that runs out of room in
 * mid-run, one that fails on the first write, and the frame limit of a timeline. The first two
 * cases attach the recorder to a Runtime and check that the runtime still steps afterwards. The
 * last feeds the recorder directly and reads its text back through InputTimeline.Parse, so
 * recorder and parser must agree on both the format and the limit.
 */
using DigRace.Platform.Hosting;
using DigRace.Platform.Input;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;

namespace DigRace.Tests.Platform.Input;

/// <summary>A recording that cannot go on stops with one warning; the game it records never sees a fault.</summary>
public sealed class InputRecorderTests
{
    /// <summary>A file on a disk that fills up: writes beyond <paramref name="room"/> characters fail.</summary>
    private sealed class FillingWriter(int room) : StringWriter
    {
        /// <summary>
        /// Room is charged before the base writer runs, so a text that does not fit is not stored
        /// even in part. Once room is negative it stays negative, and later writes fail too, even
        /// of an empty string.
        /// </summary>
        private void Take(int count)
        {
            room -= count;
            if (room < 0) throw new IOException("No space left on device");
        }

        public override void Write(char value)
        {
            Take(1);
            base.Write(value);
        }

        public override void Write(string? value)
        {
            Take(value?.Length ?? 0);
            base.Write(value);
        }

        public override void WriteLine(string? value)
        {
            // The extra 1 is the line end, counted as one character even where the platform writes
            // two.
            Take((value?.Length ?? 0) + 1);
            base.WriteLine(value);
        }
    }

    private static Runtime Game() => new(new SceneList().Add(0, "Empty", _ => { }), new RuntimeOptions { Seed = 4, Console = TextWriter.Null });

    [Fact]
    public void A_disk_filling_up_mid_run_stops_the_recording_with_one_warning_and_the_run_goes_on()
    {
        var writer = new FillingWriter(room: 200);
        var recorder = new InputRecorder(writer, "run.input");
        var runtime = Game();
        runtime.Start(0);
        runtime.Record(recorder);

        for (var frame = 0; frame < 300; frame++)
        {
            runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, new System.Numerics.Vector2(frame, frame)));
            // Neighbouring frames differ in time, so they cannot share one counted frame line, and
            // 200 characters run out long before frame 300.
            runtime.Step(frame % 2 == 0 ? 1 / 60.0 : 1 / 30.0);
        }
        runtime.Dispose();

        Assert.True(recorder.Stopped);
        var warning = Assert.Single(runtime.Log.Recent, e => e.Message.Contains("--record", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("run.input: cannot write it (No space left on device); recording stops here", warning.Message);
        Assert.StartsWith("seed 4\n", writer.ToString().ReplaceLineEndings("\n"));
        Assert.Equal(300, runtime.Clock.FrameCount);
    }

    [Fact]
    public void A_file_that_takes_not_even_the_seed_refuses_the_recording_at_the_start()
    {
        var recorder = new InputRecorder(new FillingWriter(room: 0), "full.input");
        using var runtime = Game();

        Assert.Throws<IOException>(() => runtime.Record(recorder));
        Assert.True(recorder.Stopped);
        runtime.Start(0);
        runtime.Step(1 / 60.0);
    }

    [Fact]
    public void A_run_longer_than_a_timeline_may_hold_is_recorded_up_to_the_limit()
    {
        var writer = new StringWriter();
        var recorder = new InputRecorder(writer, "long.input");
        var log = DebugLog.Silent();
        recorder.Start(1, log);
        var screen = new Screen();
        // Ten frames more than the limit are offered, and the parse below must count exactly
        // MaxFrames.
        for (var frame = 0L; frame < InputTimeline.MaxFrames + 10; frame++) recorder.Frame(0.01, frame * 0.01, screen);
        recorder.Dispose();

        Assert.True(recorder.Stopped);
        Assert.Contains("passed 8640000 frames", Assert.Single(log.Recent).Message);
        var timeline = InputTimeline.Parse(writer.ToString().Split('\n'), "long.input");
        var frames = 0L;
        while (timeline.NextFrameTime() is not null) frames++;
        Assert.Equal(InputTimeline.MaxFrames, frames);
    }
}
