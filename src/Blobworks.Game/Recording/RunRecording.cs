using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;

namespace Blobworks.Game.Recording;

/// <summary>
/// A recorded run: what it started from (the seed, the content's fingerprint, the screen, the real clock's
/// first reading and the player's files in the data directory) and, frame by frame, what the host fed into
/// the input and when the frame ran. The same start and the same frames replay to the same run.
/// <para>
/// On disk: the line "BLOBWORKS RUN", a format byte, the deflated body, and a SHA-256 of everything before
/// it, so a damaged or cut-off file is told apart from a good one. The body holds the start, then one entry
/// a frame: a byte of flags, then only what changed (the clock reading when it is not the one the last two
/// predict, the screen size, the input feeds).
/// </para>
/// </summary>
public sealed class RunRecording
{
    public const byte FormatVersion = 1;
    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("BLOBWORKS RUN\n");
    private const int HashLength = 32;
    /// <summary>Data-directory files larger than this are not part of a run's start.</summary>
    public const int MaxStartFileLength = 1 << 20;
    /// <summary>At most this many data-directory files are part of a run's start.</summary>
    public const int MaxStartFiles = 64;
    /// <summary>The largest recording read: about a day of play.</summary>
    public const long MaxFileLength = 256L << 20;

    public string ContentHash { get; init; }
    public ulong Seed { get; init; }
    public double ClockStart { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    /// <summary>The player's files as the run found them, by name.</summary>
    public IReadOnlyList<(string Name, byte[] Bytes)> StartFiles { get; init; } = [];
    /// <summary>The state line the run ended in, so a replay can tell whether it came out the same.</summary>
    public string FinalState { get; set; } = "";
    public int FrameCount { get; internal set; }

    /// <summary>The frames, encoded (see <see cref="FrameWriter"/> and <see cref="FrameReader"/>).</summary>
    internal byte[] Frames { get; set; } = [];

    /// <summary>The files of <paramref name="dataDirectory"/> that the game reads back (saves and preferences), as they are now.</summary>
    public static List<(string, byte[])> SnapshotOf(string dataDirectory)
    {
        var files = new List<(string, byte[])>();
        if (!Directory.Exists(dataDirectory)) return files;
        foreach (var path in Directory.GetFiles(dataDirectory).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            // What the game only writes (its analytics log) or leaves mid-write is no part of where a run starts.
            if (name.EndsWith(".jsonl", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal) || name == DataDirectoryLock.FileName) continue;
            var info = new FileInfo(path);
            if (info.Length > MaxStartFileLength || info.LinkTarget != null || files.Count >= MaxStartFiles) continue;
            // Only ordinary files: a pipe left in the data directory would wait forever.
            try { files.Add((name, RegularFile.ReadAllBytes(path, MaxStartFileLength))); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return files;
    }

    /// <summary>Writes the start files into the (empty) <paramref name="dataDirectory"/>.</summary>
    public void Unpack(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        foreach (var (name, bytes) in StartFiles) File.WriteAllBytes(Path.Combine(dataDirectory, name), bytes);
    }

    // ---- the file ----

    public void Save(string path)
    {
        var body = new MemoryStream();
        using (var deflate = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8))
        {
            w.Write(ContentHash ?? "");
            w.Write(Seed);
            w.Write(ClockStart);
            w.Write(ScreenWidth);
            w.Write(ScreenHeight);
            w.Write(StartFiles.Count);
            foreach (var (name, bytes) in StartFiles)
            {
                w.Write(name);
                w.Write(bytes.Length);
                w.Write(bytes);
            }
            w.Write(FinalState ?? "");
            w.Write(FrameCount);
            w.Write(Frames.Length);
            w.Write(Frames);
        }
        var file = new MemoryStream();
        file.Write(Magic);
        file.WriteByte(FormatVersion);
        body.Position = 0;
        body.CopyTo(file);
        file.Write(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
        // Crash-safe, as a save is; a failure is said once and counted among the files not kept.
        FileWrites.Replace(path, file.GetBuffer().AsSpan(0, (int)file.Length), e => Log.Error($"Recording {path} was not written: {e.Message}"));
    }

    /// <summary>Reads a recording; anything that is not a whole, good recording throws <see cref="RecordingException"/> naming the file.</summary>
    public static RunRecording Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new RecordingException($"{path}: no such recording.", unreadable: true);
            if (info.Length > MaxFileLength) throw new RecordingException($"{path}: too large for a recording ({info.Length} bytes, at most {MaxFileLength}).");
            bytes = RegularFile.ReadAllBytes(path, (int)MaxFileLength);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"{path}: cannot be read: {e.Message}", unreadable: true);
        }
        if (bytes.Length < Magic.Length + 1 + HashLength || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new RecordingException($"{path}: not a Blobworks recording.");
        var version = bytes[Magic.Length];
        if (version != FormatVersion)
            throw new RecordingException($"{path}: recording format {version}; this game replays format {FormatVersion}.");
        var end = bytes.Length - HashLength;
        if (!SHA256.HashData(bytes.AsSpan(0, end)).AsSpan().SequenceEqual(bytes.AsSpan(end)))
            throw new RecordingException($"{path}: the recording is damaged (its checksum does not match its contents; cut short or altered).");
        try
        {
            using var r = new BinaryReader(new DeflateStream(new MemoryStream(bytes, Magic.Length + 1, end - Magic.Length - 1), CompressionMode.Decompress), Encoding.UTF8);
            var recording = new RunRecording
            {
                ContentHash = ReadString(r, MaxHashText),
                Seed = r.ReadUInt64(),
                ClockStart = r.ReadDouble(),
                ScreenWidth = r.ReadInt32(),
                ScreenHeight = r.ReadInt32(),
                StartFiles = ReadFiles(r),
                FinalState = ReadString(r, MaxStateLine),
                FrameCount = r.ReadInt32(),
            };
            var length = r.ReadInt32();
            // Sizes are checked before anything of their size is made: a made-up file that unpacks to far more
            // than it holds stops here, not after it has filled the memory.
            if (recording.FrameCount < 0 || recording.FrameCount > MaxFrames)
                throw new InvalidDataException($"{recording.FrameCount} frames, at most {MaxFrames}");
            if (length < 0 || length > MaxFramesLength)
                throw new InvalidDataException($"{length} bytes of frames, at most {MaxFramesLength}");
            if (length < recording.FrameCount) throw new InvalidDataException($"{recording.FrameCount} frames in {length} bytes");
            if (recording.ScreenWidth is < 1 or > MaxScreenSide || recording.ScreenHeight is < 1 or > MaxScreenSide)
                throw new InvalidDataException("a screen size out of range");
            recording.Frames = ReadExactly(r, length);
            // Every frame is read once now, so a replay never stops halfway on a bad one.
            var frames = new FrameReader(recording);
            var frame = new RecordedFrame();
            while (frames.Next(ref frame)) { }
            if (!frames.AtEnd) throw new InvalidDataException($"bytes left over after frame {recording.FrameCount}");
            return recording;
        }
        catch (RecordingException e)
        {
            throw new RecordingException($"{path}: {e.Message}");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException)
        {
            throw new RecordingException($"{path}: the recording is damaged ({e.Message}).");
        }
    }

    /// <summary>The most frames a recording holds: six hours at 60 frames a second.</summary>
    public const int MaxFrames = 6 * 3600 * 60;
    /// <summary>The decoded frames may take at most this many bytes (a frame of stick input takes about 14).</summary>
    public const int MaxFramesLength = 64 << 20;
    private const int MaxHashText = 256, MaxStateLine = 1 << 20, MaxScreenSide = 16384;

    /// <summary>A string of at most <paramref name="maxBytes"/> bytes of UTF-8, its length checked before it is read.</summary>
    private static string ReadString(BinaryReader r, int maxBytes)
    {
        var length = r.Read7BitEncodedInt();
        if (length < 0 || length > maxBytes) throw new InvalidDataException($"a text of {length} bytes, at most {maxBytes}");
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(ReadExactly(r, length));
    }

    /// <summary>
    /// Reads <paramref name="length"/> bytes, growing the buffer only with what actually arrives, so a length
    /// claimed by a made-up file costs no memory the file does not hold.
    /// </summary>
    private static byte[] ReadExactly(BinaryReader r, int length)
    {
        var into = new MemoryStream();
        var chunk = new byte[81920];
        for (var left = length; left > 0;)
        {
            var n = r.Read(chunk, 0, Math.Min(chunk.Length, left));
            if (n == 0) throw new EndOfStreamException();
            into.Write(chunk, 0, n);
            left -= n;
        }
        return into.ToArray();
    }

    private static List<(string, byte[])> ReadFiles(BinaryReader r)
    {
        var count = r.ReadInt32();
        if (count < 0 || count > MaxStartFiles) throw new InvalidDataException("a file count out of range");
        var files = new List<(string, byte[])>(count);
        for (int i = 0; i < count; i++)
        {
            var name = ReadString(r, 255);
            // Only plain names: a start file is put into the replay's own data directory and nowhere else.
            if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or ".." || name.Contains('\\'))
                throw new InvalidDataException($"a start file named '{name}'");
            var length = r.ReadInt32();
            if (length < 0 || length > MaxStartFileLength) throw new InvalidDataException($"start file {name} of {length} bytes");
            files.Add((name, ReadExactly(r, length)));
        }
        return files;
    }
}

/// <summary>One frame of a recording: when it ran (the real clock's reading), the screen, and what was fed before it.</summary>
internal struct RecordedFrame
{
    public double Clock;
    public int ScreenWidth, ScreenHeight;
    public List<InputFeed> Feeds;
}

/// <summary>Encodes frames into the recording's compact form.</summary>
internal sealed class FrameWriter
{
    private const byte ClockFlag = 1, ScreenFlag = 2, FeedsFlag = 4;
    private readonly MemoryStream _stream = new();
    private readonly BinaryWriter _w;
    private double _last, _beforeLast;
    private int _width, _height;

    public FrameWriter(double clockStart, int width, int height)
    {
        _w = new BinaryWriter(_stream, Encoding.UTF8);
        _last = _beforeLast = clockStart;
        _width = width;
        _height = height;
    }

    public int Count { get; private set; }

    public void Write(in RecordedFrame frame)
    {
        var predicted = FrameReader.Predict(_last, _beforeLast);
        byte flags = 0;
        if (BitConverter.DoubleToInt64Bits(predicted) != BitConverter.DoubleToInt64Bits(frame.Clock)) flags |= ClockFlag;
        if (frame.ScreenWidth != _width || frame.ScreenHeight != _height) flags |= ScreenFlag;
        if (frame.Feeds is { Count: > 0 }) flags |= FeedsFlag;
        _w.Write(flags);
        if ((flags & ClockFlag) != 0) _w.Write(frame.Clock);
        if ((flags & ScreenFlag) != 0)
        {
            _w.Write7BitEncodedInt(frame.ScreenWidth);
            _w.Write7BitEncodedInt(frame.ScreenHeight);
        }
        if ((flags & FeedsFlag) != 0)
        {
            _w.Write7BitEncodedInt(frame.Feeds.Count);
            foreach (var feed in frame.Feeds) WriteFeed(feed);
        }
        _beforeLast = _last;
        _last = frame.Clock;
        _width = frame.ScreenWidth;
        _height = frame.ScreenHeight;
        Count++;
    }

    private void WriteFeed(in InputFeed feed)
    {
        _w.Write((byte)feed.Kind);
        switch (feed.Kind)
        {
            case InputFeedKind.Press or InputFeedKind.Move:
                _w.Write7BitEncodedInt(feed.Id);
                _w.Write(feed.Position.X);
                _w.Write(feed.Position.Y);
                break;
            case InputFeedKind.Release or InputFeedKind.Cancel:
                _w.Write7BitEncodedInt(feed.Id);
                break;
            case InputFeedKind.Key or InputFeedKind.MouseButton:
                _w.Write7BitEncodedInt(feed.Id);
                _w.Write(feed.Held);
                break;
            case InputFeedKind.Axis:
                // The two stick axes by number, any other by name.
                byte code = feed.Axis == InputState.Horizontal ? (byte)0 : feed.Axis == InputState.Vertical ? (byte)1 : (byte)2;
                _w.Write(code);
                if (code == 2) _w.Write(feed.Axis ?? "");
                _w.Write(feed.Position.X);
                break;
            case InputFeedKind.Mouse:
                _w.Write(feed.Position.X);
                _w.Write(feed.Position.Y);
                break;
        }
    }

    public byte[] ToArray()
    {
        _w.Flush();
        return _stream.ToArray();
    }
}

/// <summary>Decodes a recording's frames one at a time.</summary>
internal sealed class FrameReader
{
    private readonly BinaryReader _r;
    private readonly int _count;
    private double _last, _beforeLast;
    private int _width, _height;
    private int _read;

    public FrameReader(RunRecording recording)
    {
        _r = new BinaryReader(new MemoryStream(recording.Frames), Encoding.UTF8);
        _count = recording.FrameCount;
        _last = _beforeLast = recording.ClockStart;
        _width = recording.ScreenWidth;
        _height = recording.ScreenHeight;
    }

    /// <summary>The clock reading a frame is expected at: as far on from the last as the last was from the one before.</summary>
    public static double Predict(double last, double beforeLast) => last + (last - beforeLast);

    public int Read => _read;
    public bool AtEnd => _r.BaseStream.Position == _r.BaseStream.Length;

    /// <summary>The next frame into <paramref name="frame"/> (its feed list reused); false after the last. A malformed frame throws <see cref="RecordingException"/>.</summary>
    public bool Next(ref RecordedFrame frame)
    {
        if (_read >= _count) return false;
        try
        {
            var flags = _r.ReadByte();
            if ((flags & ~7) != 0) throw new InvalidDataException($"unknown frame flags {flags}");
            frame.Clock = (flags & 1) != 0 ? _r.ReadDouble() : Predict(_last, _beforeLast);
            if (!double.IsFinite(frame.Clock) || frame.Clock < _last) throw new InvalidDataException("the clock runs backwards");
            if ((flags & 2) != 0)
            {
                _width = _r.Read7BitEncodedInt();
                _height = _r.Read7BitEncodedInt();
                if (_width < 1 || _height < 1) throw new InvalidDataException("a screen size out of range");
            }
            frame.ScreenWidth = _width;
            frame.ScreenHeight = _height;
            frame.Feeds ??= new List<InputFeed>();
            frame.Feeds.Clear();
            if ((flags & 4) != 0)
            {
                var n = _r.Read7BitEncodedInt();
                if (n < 0 || n > 10_000) throw new InvalidDataException("a feed count out of range");
                for (int i = 0; i < n; i++) frame.Feeds.Add(ReadFeed());
            }
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException)
        {
            throw new RecordingException($"the recording is damaged at frame {_read} ({e.Message}).");
        }
        _beforeLast = _last;
        _last = frame.Clock;
        _read++;
        return true;
    }

    private InputFeed ReadFeed()
    {
        var kind = (InputFeedKind)_r.ReadByte();
        switch (kind)
        {
            case InputFeedKind.Press or InputFeedKind.Move:
                var finger = _r.Read7BitEncodedInt();
                return new InputFeed(kind, finger, new Vector2(_r.ReadSingle(), _r.ReadSingle()));
            case InputFeedKind.Release or InputFeedKind.Cancel:
                return new InputFeed(kind, _r.Read7BitEncodedInt());
            case InputFeedKind.Key or InputFeedKind.MouseButton:
                var id = _r.Read7BitEncodedInt();
                var held = _r.ReadBoolean();
                if (kind == InputFeedKind.MouseButton && id is < 0 or > 2) throw new InvalidDataException($"mouse button {id}");
                return new InputFeed(kind, id, Held: held);
            case InputFeedKind.Axis:
                var code = _r.ReadByte();
                var axis = code switch { 0 => InputState.Horizontal, 1 => InputState.Vertical, 2 => _r.ReadString(), _ => throw new InvalidDataException($"axis code {code}") };
                return new InputFeed(kind, 0, new Vector2(_r.ReadSingle(), 0), Axis: axis);
            case InputFeedKind.Mouse:
                return new InputFeed(kind, 0, new Vector2(_r.ReadSingle(), _r.ReadSingle()));
            default:
                throw new InvalidDataException($"unknown input kind {(int)kind}");
        }
    }
}
