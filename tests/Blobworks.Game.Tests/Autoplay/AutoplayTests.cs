/*
 * Checks whole headless runs of the game on the real content: the bot's play, the recording of a
 * run and its replay. HeadlessRun plays and writes a recording, RunRecording loads it, and a
 * second run replays it; equal state lines show that both runs ended alike. The refusal tests
 * alter a short recording or build one byte by byte, and expect a RecordingException with a
 * telling message. The last test drives RunRecorder and RunReplayer directly on bare engines, to
 * compare single input events and frame times.
 */
using System.Numerics;
using System.Text.Json;
using Blobworks.Game.Hosting;
using Blobworks.Game.Recording;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;

namespace Blobworks.Game.Tests.Autoplay;

public class AutoplayTests
{
    [Fact]
    public void The_bot_plays_two_levels_and_the_recording_replays_to_the_same_state_line()
    {
        using var data = new TemporaryDirectory();
        var file = Path.Combine(data, "run.rec");
        var played = HeadlessRun.Play(new HeadlessOptions(1200, Seed: 11, DataDirectory: data, ContentDirectory: GameTestHost.RealContent)
        {
            Autoplay = true, Levels = 2, RecordPath = file,
        });
        // Checked first, because a run can also end without completing its levels; the state line
        // then serves as the failure message.
        Assert.True(played.LevelsReached, played.StateLine);
        var state = JsonDocument.Parse(played.StateLine).RootElement;
        Assert.Equal(2, state.GetProperty("completedLevels").GetInt32());
        // It shopped: the upgrade shop is open and was used; the trophies of both levels were answered.
        Assert.True(state.GetProperty("buildings").GetProperty("upgradeShop").GetProperty("active").GetBoolean(), played.StateLine);
        var upgrades = state.GetProperty("upgrades");
        Assert.True(upgrades.GetProperty("capacity").GetInt32() + upgrades.GetProperty("gun").GetInt32() >= 1, played.StateLine);
        Assert.Equal(1, state.GetProperty("trophies")[0].GetInt32()); // kept
        Assert.Equal(0, state.GetProperty("trophies")[1].GetInt32()); // sold
        Assert.True(state.GetProperty("coins").GetInt32() > 0);

        // The replay has no bot: only the recorded stick and taps, and it comes out the same, so the bot
        // acted through the input alone. It runs in a data directory of its own and leaves the player's alone.
        var saves = Directory.GetFiles(data, "*.dat").ToDictionary(f => f, File.ReadAllBytes);
        var recording = RunRecording.Load(file);
        // The first argument is 0 and no seed is given, yet the outcome must equal that of the
        // long run: length, seed and input come from the recording.
        var replayed = HeadlessRun.Play(new HeadlessOptions(0, ContentDirectory: GameTestHost.RealContent) { Replay = recording, ReplaySource = file });
        Assert.Equal(played.StateLine, replayed.StateLine);
        Assert.Null(replayed.ReplayMismatch);
        // The save files were read before the replay, so a replay that wrote to the player's
        // directory would show up as changed bytes.
        Assert.All(saves, s => Assert.Equal(s.Value, File.ReadAllBytes(s.Key)));
    }

    [Fact]
    public void The_bot_finishes_the_first_level_within_100_game_seconds_and_none_of_the_first_six_takes_over_240()
    {
        using var data = new TemporaryDirectory();
        var played = HeadlessRun.Play(new HeadlessOptions(3000, DataDirectory: data, ContentDirectory: GameTestHost.RealContent) { Autoplay = true, Levels = 6 });
        Assert.True(played.LevelsReached, played.StateLine);
        // Holds one time per completed level, in order, so index 0 is the first level.
        var times = JsonDocument.Parse(played.StateLine).RootElement.GetProperty("levelTimes").EnumerateArray().Select(t => t.GetDouble()).ToArray();
        Assert.Equal(6, times.Length);
        Assert.True(times[0] <= 100, $"level 1 took {times[0]} s");
        Assert.All(times, t => Assert.InRange(t, 20, 240));
    }

    [Fact]
    public void A_replay_starts_from_the_recorded_progress_not_from_what_the_data_directory_holds_now()
    {
        using var data = new TemporaryDirectory();
        var file = Path.Combine(data, "run.rec");
        // A player with progress: two levels behind them.
        HeadlessRun.Run(new HeadlessOptions(1200, DataDirectory: data, ContentDirectory: GameTestHost.RealContent) { Autoplay = true, Levels = 2 });
        // A recorded walk of its own on top of the saved progress. The next line confirms that the
        // run really began with two levels completed.
        var line = HeadlessRun.Run(new HeadlessOptions(4, DataDirectory: data, ContentDirectory: GameTestHost.RealContent) { Walk = new Vector2(0.3f, 0.8f), RecordPath = file });
        Assert.Contains("\"completedLevels\":2", line);
        // With the saves and the preferences gone, the replay can take the two completed levels
        // only from the recording itself.
        foreach (var f in Directory.GetFiles(data, "*.dat")) File.Delete(f);
        File.Delete(Path.Combine(data, PreferenceStore.FileName));

        var replayed = HeadlessRun.Play(new HeadlessOptions(0, ContentDirectory: GameTestHost.RealContent) { Replay = RunRecording.Load(file) });
        Assert.Equal(line, replayed.StateLine);
    }

    /// <summary>A short recorded walk, for the refusals.</summary>
    private static string ShortRecording(string dir)
    {
        var file = Path.Combine(dir, "short.rec");
        // The run keeps its saves in a subdirectory, apart from the recording. It walks in a
        // straight line, without the bot.
        HeadlessRun.Run(new HeadlessOptions(1, DataDirectory: Path.Combine(dir, "data"), ContentDirectory: GameTestHost.RealContent) { Walk = new Vector2(0, 1), RecordPath = file });
        return file;
    }

    [Theory]
    [InlineData("flip", "damaged")]
    [InlineData("cut", "damaged")]
    [InlineData("empty", "not a Blobworks recording")]
    [InlineData("other", "not a Blobworks recording")]
    [InlineData("format", "recording format 9")]
    [InlineData("made-up", "damaged")]
    public void A_damaged_or_foreign_file_is_refused_with_a_message_naming_it(string damage, string expected)
    {
        using var dir = new TemporaryDirectory();
        var file = ShortRecording(dir);
        var bytes = File.ReadAllBytes(file);
        // "flip" changes one bit in the middle and "cut" takes 10 of the 32 digest bytes at the
        // end, so neither file matches its digest. "format" overwrites byte 14, the version that
        // follows the 14 characters of the header. The digest is then wrong as well, yet the
        // message must name the format, so the version has to be checked before the digest.
        bytes = damage switch
        {
            "flip" => Flip(bytes, bytes.Length / 2),
            "cut" => bytes[..(bytes.Length - 10)],
            "empty" => [],
            "other" => System.Text.Encoding.UTF8.GetBytes("{\"level\":0}"),
            "format" => Set(bytes, 14, 9),
            "made-up" => MadeUp(),
            _ => bytes,
        };
        File.WriteAllBytes(file, bytes);
        var e = Assert.Throws<RecordingException>(() => RunRecording.Load(file));
        Assert.Contains(file, e.Message);
        Assert.Contains(expected, e.Message);

        static byte[] Flip(byte[] b, int at) { b[at] ^= 0x20; return b; }

        // A well-formed file whose body claims a gigabyte of frames it does not hold.
        static byte[] MadeUp()
        {
            var body = new MemoryStream();
            // The stream must stay open to be read afterwards, and the deflate stream must be
            // disposed before that, since it writes its last bytes only then.
            using (var deflate = new System.IO.Compression.DeflateStream(body, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            using (var w = new BinaryWriter(deflate))
            {
                w.Write("hash"); w.Write(0UL); w.Write(0.0); w.Write(1280); w.Write(720);
                // After the empty state line come 1000 frames and a length of 1,073,741,823 bytes,
                // with no frame data behind them.
                w.Write(0); w.Write(""); w.Write(1000); w.Write((1 << 30) - 1);
            }
            // The layout is header, version byte, compressed body, then a SHA-256 digest over
            // everything before it. With a correct digest the file passes that check, and the
            // loader has to catch the false length in the body.
            byte[] file = [.. System.Text.Encoding.ASCII.GetBytes("BLOBWORKS RUN\n"), RunRecording.FormatVersion, .. body.ToArray()];
            return [.. file, .. System.Security.Cryptography.SHA256.HashData(file)];
        }
        static byte[] Set(byte[] b, int at, byte v) { b[at] = v; return b; }
    }

    /// <summary>
    /// Made-up files with a good digest whose body unpacks to far more than they hold: each size is checked
    /// against its bound before anything of that size is made.
    /// </summary>
    [Theory]
    [InlineData("frames", "2000000 frames, at most")]
    [InlineData("frame bytes", "bytes of frames, at most")]
    [InlineData("state line", "a text of 2097152 bytes, at most")]
    public void A_recording_beyond_its_bounds_is_refused_before_it_is_unpacked(string bound, string expected)
    {
        using var dir = new TemporaryDirectory();
        var file = Path.Combine(dir, "forged.rec");
        var body = new MemoryStream();
        using (var deflate = new System.IO.Compression.DeflateStream(body, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(deflate))
        {
            w.Write("hash"); w.Write(0UL); w.Write(0.0); w.Write(1280); w.Write(720);
            w.Write(0);
            // 2 << 20 is 2,097,152, the size that the expected message names; each "x" takes one
            // byte in UTF-8.
            w.Write(bound == "state line" ? new string('x', 2 << 20) : "");
            // Frames of one byte each (no change from the frame before) are a well-formed, endless replay.
            var (count, length) = bound switch { "frames" => (2_000_000, 2_000_000), "frame bytes" => (1000, 80 << 20), _ => (10, 10) };
            // Just one size is too large per case: 2,000,000 frames, or 80 << 20 = 83,886,080
            // bytes in 1000 frames. The state line case writes a modest 10 and 10, so that its
            // text alone is the reason for the refusal.
            w.Write(count); w.Write(length);
            // Unlike in the made-up file above, the bytes claimed are really there. Zeros compress
            // to very little, so the file stays small while its body unpacks to the full size.
            w.Write(new byte[length]);
        }
        byte[] bytes = [.. System.Text.Encoding.ASCII.GetBytes("BLOBWORKS RUN\n"), RunRecording.FormatVersion, .. body.ToArray()];
        File.WriteAllBytes(file, [.. bytes, .. System.Security.Cryptography.SHA256.HashData(bytes)]);

        var e = Assert.Throws<RecordingException>(() => RunRecording.Load(file));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_recording_made_on_other_content_is_refused()
    {
        using var dir = new TemporaryDirectory();
        var recording = RunRecording.Load(ShortRecording(dir));
        // One changed price is enough to make it different content. The recording itself is intact
        // and loads without complaint; the refusal comes when the replay is to start.
        using var other = new ContentVariant().Edit("upgrades.json", "\"basePrice\": 150", "\"basePrice\": 151");
        var e = Assert.Throws<RecordingException>(() => HeadlessRun.Play(new HeadlessOptions(0, ContentDirectory: other.Directory) { Replay = recording, ReplaySource = "short.rec" }));
        Assert.Contains("short.rec: recorded on other content", e.Message);
    }

    /// <summary>Hears the feeds that reach an engine's input.</summary>
    private sealed class FeedLog : IInputFeedListener
    {
        /// <summary>
        /// Collects until the test clears it after each frame, so a comparison sees the feeds of
        /// one frame only.
        /// </summary>
        public readonly List<InputFeed> Feeds = new();
        public void Fed(in InputFeed feed) => Feeds.Add(feed);
    }

    [Fact]
    public void Every_kind_of_input_is_recorded_once_per_change_and_fed_back_in_its_frame_and_order()
    {
        using var dir = new TemporaryDirectory();
        var file = Path.Combine(dir, "feeds.rec");
        // The clock starts at 5.25 and not at 0, so a recording that lost its start time would be
        // noticed.
        var engine = new Engine(new ManualClock(5.25));
        // Has to start before the first input, as it records the changes that reach the engine
        // from here on.
        var recorder = RunRecorder.Start(engine, "fingerprint", 42, dir);
        var input = engine.Input;
        // One list of actions per frame, matched by index with the expected feeds below.
        var script = new List<Action>[]
        {
            [() => input.PressTouch(3, new Vector2(10, 20)), () => input.SetKey(KeyCode.W, true), () => input.SetAxis(InputState.Horizontal, -0.5f)],
            // Repeats change nothing and are not recorded.
            [() => input.PressTouch(3, new Vector2(10, 20)), () => input.SetKey(KeyCode.W, true), () => input.SetAxis(InputState.Horizontal, -0.5f), () => input.MoveTouch(3, new Vector2(12, 21))],
            [],
            [() => input.ReleaseTouch(3), () => input.mousePosition = new Vector2(640, 360), () => input.SetMouseButton(1, true), () => input.SetAxis("Zoom", 0.25f)],
            [() => input.PressTouch(4, new Vector2(1, 1)), () => input.CancelTouch(4), () => input.SetKey(KeyCode.W, false), () => engine.Screen.Resize(800, 600)],
        };
        // What the replay must feed, frame by frame. The second frame shrinks from four actions to
        // the one touch move, as the other three repeat what is already set. An axis value travels
        // in the x of the position, and a key release is a Key feed without Held. The resize is
        // missing here because it is no input feed; the screen size is checked at the end instead.
        var expected = new List<InputFeed>[]
        {
            [new(InputFeedKind.Press, 3, new Vector2(10, 20)), new(InputFeedKind.Key, (int)KeyCode.W, Held: true), new(InputFeedKind.Axis, 0, new Vector2(-0.5f, 0), Axis: InputState.Horizontal)],
            [new(InputFeedKind.Move, 3, new Vector2(12, 21))],
            [],
            [new(InputFeedKind.Release, 3), new(InputFeedKind.Mouse, 0, new Vector2(640, 360)), new(InputFeedKind.MouseButton, 1, Held: true), new(InputFeedKind.Axis, 0, new Vector2(0.25f, 0), Axis: "Zoom")],
            [new(InputFeedKind.Press, 4, new Vector2(1, 1)), new(InputFeedKind.Cancel, 4), new(InputFeedKind.Key, (int)KeyCode.W)],
        };
        var clock = (ManualClock)engine.Clock.RealClock;
        var moments = new List<double>();
        foreach (var frame in script)
        {
            // The order within a frame matters: input first, then the clock, then the step, and
            // AfterFrame last to close the recorded frame. With the growing extra of 1 ms the
            // frames last about 33.3, 34.3 and so on up to 37.3 ms.
            foreach (var feed in frame) feed();
            // Uneven frames, as a window's are.
            clock.Advance(1 / 30.0 + moments.Count * 1e-3);
            engine.Step();
            moments.Add(engine.Clock.RealAtFrameStart);
            recorder.AfterFrame();
        }
        recorder.Finish(file, "{}");

        var recording = RunRecording.Load(file);
        // The empty third frame counts too, so there are 5 frames.
        Assert.Equal(("fingerprint", 42UL, 5.25, 5), (recording.ContentHash, recording.Seed, recording.ClockStart, recording.FrameCount));
        var replay = new Engine(new ManualClock(recording.ClockStart));
        var heard = new FeedLog();
        replay.Input.FeedListener = heard;
        // The content fingerprint must equal the recorded one; the file name is a label, since the
        // recording is already loaded.
        using var replayer = new RunReplayer(recording, "fingerprint", "feeds.rec");
        var replayClock = (ManualClock)replay.Clock.RealClock;
        for (int i = 0; i < script.Length; i++)
        {
            // Sets the clock and feeds the frame's input, so it has to run before the step.
            Assert.True(replayer.BeforeFrame(replay, replayClock));
            Assert.Equal(expected[i], heard.Feeds);
            heard.Feeds.Clear();
            replay.Step();
            Assert.Equal(moments[i], replay.Clock.RealAtFrameStart); // each frame runs at its recorded moment
        }
        // After the last recorded frame the replayer returns false, which tells the caller to stop
        // stepping.
        Assert.False(replayer.BeforeFrame(replay, replayClock));
        Assert.Equal((800, 600), (replay.Screen.width, replay.Screen.height));
    }
}
