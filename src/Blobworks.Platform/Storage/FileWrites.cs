using Blobworks.Platform.Runtime;
using System.Threading;

namespace Blobworks.Platform.Storage;

/// <summary>
/// Where the game's files are written: a save asked for inside a frame hands its encoded bytes to a worker
/// thread and returns at once, so the frame never waits for the disk; one asked for between frames (start-up,
/// quitting, tools and tests) is written before the call returns. The worker writes in the order the writes
/// were asked for, a replacement through <see cref="AtomicFile"/> with all its guarantees.
/// </summary>
/// <remarks>
/// Nothing is lost or reordered: a write made now first waits for the queued ones, a reader of a saved
/// file calls <see cref="Flush"/> first, an engine flushes when it shuts down, and the process flushes
/// when it exits. A failure is reported to the caller's handler on the thread that wrote.
/// </remarks>
public static class FileWrites
{
    private enum Kind { Replace, Append }

    /// <summary>A write and its own copy of the bytes; jobs are kept for reuse with their buffers once written.</summary>
    private sealed class Job
    {
        public Kind Kind;
        public string Path;
        public Action<Exception> OnError;
        public long MaxLength;
        // The log scope of the flow that asked for the write: what its failure logs reaches that flow's listeners.
        public Log.Scope LogScope;
        private byte[] _buffer = [];
        private int _length;

        public ReadOnlySpan<byte> Bytes => _buffer.AsSpan(0, _length);

        public void SetBytes(ReadOnlySpan<byte> bytes)
        {
            if (_buffer.Length < bytes.Length) _buffer = new byte[Math.Max(bytes.Length, 2 * _buffer.Length)];
            bytes.CopyTo(_buffer);
            _length = bytes.Length;
        }
    }

    private static readonly object Gate = new();
    private static readonly Queue<Job> Queue = new();
    // The replacement still waiting for each path, so that a newer one takes its place instead of queueing behind it.
    private static readonly Dictionary<string, Job> WaitingReplacement = new();
    // A few jobs made up front with room for a save file, so that the saves of one moment (stats and carried
    // blobs together, a building's record beside them) find jobs waiting instead of making them in play.
    private const int SPARE_JOBS = 4, SPARE_BYTES = 4096;
    private static readonly Stack<Job> Spare = MakeSpares();

    private static Stack<Job> MakeSpares()
    {
        var spare = new Stack<Job>(2 * SPARE_JOBS);
        for (int i = 0; i < SPARE_JOBS; i++)
        {
            var job = new Job();
            job.SetBytes(new byte[SPARE_BYTES]);
            job.SetBytes(default);
            spare.Push(job);
        }
        return spare;
    }
    private static int _unfinished;
    private static Thread _worker;

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="bytes"/>, crash-safe. The bytes are
    /// copied before the call returns, so the caller may reuse its buffer at once.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, Action<Exception> onError)
    {
        if (!InFrame)
        {
            Flush();
            RunNow(Kind.Replace, path, bytes, onError);
            return;
        }
        lock (Gate)
        {
            if (WaitingReplacement.TryGetValue(path, out var waiting))
            {
                waiting.SetBytes(bytes);
                waiting.OnError = onError;
                waiting.LogScope = Log.CurrentScope;
                return;
            }
            var job = Take(Kind.Replace, path, bytes, onError);
            WaitingReplacement[path] = job;
            Enqueue(job);
        }
    }

    /// <summary>
    /// Adds <paramref name="bytes"/> to the end of the log at <paramref name="path"/>, creating it if needed;
    /// the log is kept within <paramref name="maxLength"/> bytes (see <see cref="LogFile"/>; 0: no bound).
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes, Action<Exception> onError, long maxLength = 0)
    {
        if (!InFrame)
        {
            Flush();
            RunNow(Kind.Append, path, bytes, onError, maxLength);
            return;
        }
        lock (Gate)
        {
            var job = Take(Kind.Append, path, bytes, onError);
            job.MaxLength = maxLength;
            Enqueue(job);
        }
    }

    private static void RunNow(Kind kind, string path, ReadOnlySpan<byte> bytes, Action<Exception> onError, long maxLength = 0)
    {
        Job job;
        lock (Gate)
        {
            job = Take(kind, path, bytes, onError);
            job.MaxLength = maxLength;
        }
        Run(job);
        lock (Gate) Give(job);
    }

    /// <summary>A spare job (or a new one) holding a copy of the write; called under the gate.</summary>
    private static Job Take(Kind kind, string path, ReadOnlySpan<byte> bytes, Action<Exception> onError)
    {
        var job = Spare.Count > 0 ? Spare.Pop() : new Job();
        job.Kind = kind;
        job.Path = path;
        job.OnError = onError;
        job.LogScope = Log.CurrentScope;
        job.SetBytes(bytes);
        return job;
    }

    /// <summary>Keeps a written job for the next write; called under the gate.</summary>
    private static void Give(Job job)
    {
        job.Path = null;
        job.OnError = null;
        job.LogScope = null;
        job.MaxLength = 0;
        Spare.Push(job);
    }

    /// <summary>Waits until every write asked for so far is on disk (or has failed).</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            while (_unfinished > 0) Monitor.Wait(Gate);
        }
    }

    /// <summary>Writes asked for and not yet finished.</summary>
    public static int Pending
    {
        get { lock (Gate) return _unfinished; }
    }

    /// <summary>
    /// A save asked for by a frame hook, timed routine or task continuation of a frame running on this thread
    /// (not one of another thread's engine: a tool or test writing beside a running game writes at once).
    /// </summary>
    private static bool InFrame => Engine.OfThisThread is { InFrame: true };

    private static void Enqueue(Job job)
    {
        Queue.Enqueue(job);
        _unfinished++;
        if (_worker == null)
        {
            _worker = new Thread(Work) { IsBackground = true, Name = "File writes" };
            // The worker serves every flow: it keeps none of the one that happened to start it.
            using (ExecutionContext.SuppressFlow()) _worker.Start();
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush();
        }
        Monitor.PulseAll(Gate);
    }

    private static void Work()
    {
        while (true)
        {
            Job job;
            lock (Gate)
            {
                while (Queue.Count == 0) Monitor.Wait(Gate);
                job = Queue.Dequeue();
                if (job.Kind == Kind.Replace) WaitingReplacement.Remove(job.Path);
            }
            Log.RunUnder(job.LogScope, static j => Run(j), job);
            lock (Gate)
            {
                Give(job);
                _unfinished--;
                Monitor.PulseAll(Gate);
            }
        }
    }

    // Files whose latest replacement failed, and the first failure of each that was reported.
    private static readonly Dictionary<string, string> Unwritten = new();
    private static readonly HashSet<string> Reported = new();

    /// <summary>
    /// The files whose latest replacement could not be written (a full disk, a folder that turned read-only),
    /// each with why: what they hold on disk is older than what the game last saved.
    /// </summary>
    public static IReadOnlyList<(string Path, string Problem)> NotKept()
    {
        Flush();
        lock (Gate) return Unwritten.Select(kv => (kv.Key, kv.Value)).OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Whether a failed write of <paramref name="path"/> is the first of that file to be reported: a disk that
    /// stays full fails every save of every file, and each file is named once.
    /// </summary>
    public static bool FirstFailureOf(string path)
    {
        lock (Gate) return Reported.Add(path);
    }

    private static void Run(Job job)
    {
        try
        {
            if (job.Kind == Kind.Replace)
            {
                AtomicFile.WriteAllBytes(job.Path, job.Bytes);
                lock (Gate) Unwritten.Remove(job.Path);
            }
            else LogFile.Append(job.Path, job.Bytes, job.MaxLength);
        }
        catch (Exception e)
        {
            if (job.Kind == Kind.Replace)
                lock (Gate) Unwritten[job.Path] = e.Message;
            try { job.OnError?.Invoke(e); }
            catch (Exception) { /* a failing error handler must not stop the writes behind it */ }
        }
    }
}
