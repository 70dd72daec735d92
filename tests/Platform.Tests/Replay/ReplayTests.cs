using System.Numerics;
using Marbleton.Platform;
using Marbleton.Platform.Replay;

namespace Marbleton.Platform.Tests.Replay;

/// <summary>Walks on the keys, turns with the mouse, keeps what is typed, and reads two things from outside.</summary>
public sealed class Walker : MonoBehaviour, IReplayState
{
    // What the outside world answers; the replay's walker is given other answers than the recorded one's.
    public Func<int, string> Dice = f => (f * 7 % 13).ToString();
    public Func<int, string?> Parcel = f => f >= 100 ? "parcel at " + f : null;
    public int DiceEvery = 30;
    public int score;
    public string typed = "";
    public string? parcel;
    bool focused = true;
    int width;

    protected override void Update()
    {
        if (Input.GetKey(KeyCode.W)) transform.localPosition += new Vector3(0, 0, 3f * Platform.Time.deltaTime);
        transform.Rotate(new Vector3(0, Engine.Current.Input.MouseDelta.X * 0.1f, 0));
        foreach (var c in Engine.Current.Input.Typed) typed += c;
        var frame = Platform.Time.frameCount;
        if (frame % DiceEvery == 0) score += int.Parse(Outside.Read("dice", () => Dice(frame)));
        parcel ??= Outside.Poll("parcel", () => Parcel(frame));
        focused = Application.isFocused;
        width = Screen.width;
    }

    public void HashState(StateHasher h) { h.Add(score); h.Add(typed); h.Add(parcel); h.Add(focused); h.Add(width); }
}

public class ReplayTests
{
    const int Frames = 300;

    static double DeltaOf(int frame) => frame == 200 ? 0.4 : 0.016 + frame % 3 * 0.001; // one stall, clamped by the clock

    /// <summary>Plays a scripted run of the walker and records it; the recording's bytes.</summary>
    static byte[] Record(out Walker walker)
    {
        using var host = new HeadlessHost();
        var bytes = new MemoryStream();
        var recorder = new RunRecorder(host.Engine, new RunHeader { Version = "test" }, bytes);
        walker = new GameObject("Walker").AddComponent<Walker>();
        for (var f = 1; f <= Frames; f++)
        {
            if (f == 20) host.Input.Hold(KeyCode.W);
            if (f == 90) host.Input.Release(KeyCode.W);
            if (f is > 100 and < 140) host.Input.MoveMouse(new Vector2(f % 7 - 3, 1));
            if (f == 125) host.Input.Type("4-2");
            if (f == 170) host.Engine.SetFocus(false);
            if (f == 250) host.Engine.SetFocus(true); // the checks at 180 and 240 see it lost
            if (f == 175) host.Engine.ScreenWidth = 1000;
            host.Engine.Frame(DeltaOf(f));
        }
        recorder.End(0, quitByGame: false);
        recorder.Dispose();
        return bytes.ToArray();
    }

    /// <summary>Replays a recording into a fresh engine whose outside world answers differently.</summary>
    static (RunReplayer replayer, Walker walker) Replay(byte[] recording, int diceEvery = 30)
    {
        var host = new HeadlessHost();
        var replayer = new RunReplayer(new RecordReader(new MemoryStream(recording)));
        replayer.Attach(host.Engine);
        var walker = new GameObject("Walker").AddComponent<Walker>();
        walker.DiceEvery = diceEvery;
        // The world answers otherwise now: a replay that asked it would go its own way.
        walker.Dice = _ => "1000";
        walker.Parcel = f => "parcel at " + f;
        while (replayer.Next(out var delta))
        {
            host.Engine.Frame(delta);
            if (replayer.Diverged is not null) break;
        }
        host.Dispose();
        return (replayer, walker);
    }

    /// <summary>Reads a recording and writes it again with one frame's record changed.</summary>
    static byte[] Rewrite(byte[] recording, Action<FrameRecord> change)
    {
        using var reader = new RecordReader(new MemoryStream(recording));
        var output = new MemoryStream();
        using (var writer = new RecordWriter(output))
        {
            writer.Header(reader.Header);
            foreach (var (c, v) in reader.EventsBeforeFirstFrame) writer.Event(c, v);
            while (reader.Next() is { } f)
            {
                change(f);
                writer.Frame(f);
                foreach (var (c, v) in f.Events) writer.Event(c, v);
                if (f.Check is { } h) writer.Check(h);
            }
            if (reader.End is { } end) writer.End(end);
        }
        return output.ToArray();
    }

    [Fact]
    public void A_replay_reads_back_the_input_the_window_and_the_outside_and_matches_every_check()
    {
        var (replayer, replayed) = Replay(Record(out var recorded));

        Assert.Null(replayer.Diverged);
        Assert.Equal(Frames / Recording.CheckEvery, replayer.ChecksMatched);
        Assert.Equal(new RunEnd(Frames, 0, false), replayer.RecordedEnd);
        Assert.False(replayer.Truncated);
        Assert.Equal("4-2", replayed.typed);
        Assert.Equal("parcel at 100", replayed.parcel);
        Assert.Equal(recorded.score, replayed.score);
        Assert.Equal(recorded.transform.localPosition, replayed.transform.localPosition);
        Assert.Equal(recorded.transform.localRotation, replayed.transform.localRotation);
    }

    [Theory]
    [InlineData(120, 120)] // on a check frame: caught at once
    [InlineData(121, 180)] // between checks: caught at the next one
    public void One_changed_input_stops_the_replay_at_the_first_check_that_sees_it(int changed, int stoppedAt)
    {
        var recording = Rewrite(Record(out _), f => { if (f.Frame == changed) f.Input.MouseDelta += new Vector2(5, 0); });
        var (replayer, _) = Replay(recording);

        Assert.NotNull(replayer.Diverged);
        Assert.Equal(stoppedAt, replayer.Diverged!.Frame);
        Assert.Equal("the state differs from the recording's in: object Walker", replayer.Diverged.What); // its turn, not its own state
        Assert.Equal(stoppedAt, replayer.Frame); // no frame played past it
    }

    [Fact]
    public void A_replay_that_asks_the_outside_world_at_another_frame_stops_where_the_recording_took_its_answer()
    {
        var (replayer, _) = Replay(Record(out _), diceEvery: 31);

        Assert.NotNull(replayer.Diverged);
        Assert.Equal(30, replayer.Diverged!.Frame);
        Assert.StartsWith("the recorded run took dice (", replayer.Diverged.What);
    }

    [Fact]
    public void A_recording_cut_off_by_a_crash_replays_up_to_its_last_whole_frame()
    {
        var whole = Record(out _);
        var (replayer, _) = Replay(whole[..(whole.Length * 2 / 3)]);

        Assert.Null(replayer.Diverged);
        Assert.True(replayer.Truncated);
        Assert.Null(replayer.RecordedEnd);
        Assert.InRange(replayer.Frame, 60, Frames - 1);
        Assert.True(replayer.ChecksMatched >= 1);
    }

    [Fact]
    public void A_file_that_is_not_a_recording_is_refused_with_the_reason()
    {
        var e = Assert.Throws<RecordingException>(() => new RecordReader(new MemoryStream("{\"not\":\"a run\"}"u8.ToArray())));
        Assert.Equal("not a recording of a run", e.Message);
    }
}
