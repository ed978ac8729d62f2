/*
 * Tests the text format that stores recorded input: a header, one line for each frame and an end
 * line with the frame count. One test writes a recording and reads it back, and the others feed
 * hand-written text to the reader. A missing end line is tolerated and reported through Complete,
 * while malformed content throws an exception that names the source, the line and the problem.
 */
using System.Numerics;

namespace Zentopo.Engine.Tests.Input;

public class InputRecordingTests
{
    const string Head = "zentopo-input 1\nseed 3\nscene spinner\nwall 2026-05-04T09:30:00.0000000+00:00\nlocal 2026-05-04T09:30:00.0000000\nstore {\"a\":\"1\"}\nframes\n";

    [Fact]
    public void A_frame_with_everything_reads_back_as_it_was_written()
    {
        // Sets negative, fractional and non-default values, with different counts on different
        // buttons and keys, so a dropped sign or swapped field would show in the text.
        var input = new InputFrame { mousePosition = new Vector2(12.5f, -3.25f), mousePresent = false, scrollDelta = new Vector2(0f, 1f), analogTilt = new Vector2(0.1f, -0.7f), closeRequested = true };
        input.buttonHeld[0] = true;
        input.buttonPresses[0] = 2;
        input.buttonReleases[2] = 1;
        input.keyHeld[(int)KeyCode.Space] = true;
        input.keyPresses[(int)KeyCode.Escape] = 1;
        input.keyReleases[(int)KeyCode.LeftShift] = 3;
        var frame = RecordedFrame.Capture(1, 1f / 60f, 540, 960, input);
        var text = new StringWriter();
        // The format is read line by line, so the quotes and the newline in this stored value must
        // be escaped or they would break the header.
        InputRecordingFormat.WriteHeader(text, new InputRecordingHeader { Seed = -4, Scene = "home", Store = new Dictionary<string, string> { ["k"] = "v \"q\"\n" } });
        text.WriteLine(InputRecordingFormat.FormatFrame(frame, null));
        InputRecordingFormat.WriteEnd(text, 1);

        var read = InputRecordingFormat.Read(new StringReader(text.ToString()));
        Assert.True(read.Complete);
        Assert.Equal((-4, "home", "v \"q\"\n"), (read.Header.Seed, read.Header.Scene, read.Header.Store["k"]));
        var back = new InputFrame();
        read.Frames[0].ApplyTo(back);
        // The frame read back is applied to a blank input, captured again and formatted. Comparing
        // the two lines checks all the parts they carry in one go.
        Assert.Equal(InputRecordingFormat.FormatFrame(frame, null), InputRecordingFormat.FormatFrame(RecordedFrame.Capture(1, read.Frames[0].DeltaTime, 540, 960, back), null));
        // Exact equality: the frame time must be written with enough digits to give back the same
        // float.
        Assert.Equal(1f / 60f, read.Frames[0].DeltaTime);
    }

    [Fact]
    public void A_recording_cut_short_keeps_its_whole_frames_and_drops_a_cut_last_line()
    {
        // Frame 2 gives no screen size, which only the first frame needs. Frame 3 breaks off
        // inside its frame time and is dropped without an error.
        var read = InputRecordingFormat.Read(new StringReader(Head + "1 0.016 1 2 screen=540x960\n2 0.016 3 4\n3 0.0"));
        Assert.False(read.Complete);
        Assert.Equal(2, read.Frames.Count);
    }

    [Theory]
    [InlineData("", "line 0: is empty")]
    [InlineData("hello\n", "line 1: is not a recording")]
    [InlineData(Head + "1 0.016 1 2\nend 1\n", "line 8: the first frame does not give the surface size")]
    [InlineData(Head + "1 0.016 1 2 screen=540x960\n3 0.016 1 2\nend 2\n", "line 9: frame 3 follows frame 1")]
    [InlineData(Head + "1 NaN 1 2 screen=540x960\nend 1\n", "line 8: 'NaN' is not a frame time")]
    [InlineData(Head + "1 99 1 2 screen=540x960\nend 1\n", "line 8: frame time 99 is outside")]
    [InlineData(Head + "1 0.016 1e30 2 screen=540x960\nend 1\n", "is beyond")]
    [InlineData(Head + "1 0.016 1 2 screen=540x960 kp=Launch:1\nend 1\n", "'Launch' is not a key name")]
    [InlineData(Head + "1 0.016 1 2 screen=540x960 kp=Count:1\nend 1\n", "'Count' is not a key name")]
    [InlineData(Head + "1 0.016 1 2 screen=540x960 bp=7:1\nend 1\n", "is not BUTTON:COUNT")]
    [InlineData(Head + "1 0.016 1 2 screen=540x960 bp=0:99999\nend 1\n", "is not a count from 1 to 1000")]
    [InlineData(Head + "1 0.016 1 2 screen=0x960\nend 1\n", "is not a surface size")]
    [InlineData(Head + "1 0.016 1 2 screen=540x960 b=1 b=1\nend 1\n", "'b' is given twice")]
    [InlineData(Head + "1 0.016 1 2 screen=540x960 rm=-rf\nend 1\n", "unknown part 'rm=-rf'")]
    [InlineData(Head + "1 0.016 1 2 screen=540x960\nend 5\n", "the end line says 'end 5' but 1 frames came before it")]
    [InlineData(Head + "1 0.016 1 2 screen=540x960\nend 1\nmore\n", "has lines after its end line")]
    [InlineData("zentopo-input 1\nseed x\n", "line 2: the seed is not a whole number")]
    [InlineData("zentopo-input 1\nseed 1\nscene a b\n", "line 3: the scene name must be")]
    [InlineData("zentopo-input 1\nseed 1\nscene a\nwall 2026-05-04T09:30:00.0000000+00:00\nlocal 2026-05-04T09:30:00.0000000\nstore [1]\n", "line 6: the stored settings are not a JSON object of strings")]
    public void A_bad_recording_is_refused_with_its_line_and_problem(string text, string message)
    {
        // The second argument is the name the message must start with, so a user can tell which
        // recording is bad.
        var e = Assert.Throws<InputRecordingException>(() => InputRecordingFormat.Read(new StringReader(text), "r.rec"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("r.rec", e.Message);
    }

    [Fact]
    public void A_line_longer_than_the_limit_is_refused_without_reading_it_all()
    {
        var e = Assert.Throws<InputRecordingException>(() => InputRecordingFormat.Read(new StringReader(Head + new string('1', InputRecordingFormat.MaxLineChars + 10))));
        Assert.Contains("line 8: is longer than", e.Message);
    }
}
