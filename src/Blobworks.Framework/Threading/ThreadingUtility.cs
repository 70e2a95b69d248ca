using Blobworks.Platform.Runtime;
using System.Threading;

namespace Quill.Helpers
{
    /// <summary>
    /// What asynchronous loops need to know about the process: the main thread's task queue, on which
    /// their continuations resume once per frame, and a token that is cancelled when the game quits.
    /// Each engine has its own: the members read those of the engine running on the calling thread.
    /// </summary>
    public static class ThreadingUtility
    {
        private sealed class EngineThreading
        {
            public readonly object Gate = new();
            public CancellationTokenSource QuitSource = new();
            public ApplicationState Application;
            public SynchronizationContext MainThreadContext;

            public void OnQuitting()
            {
                CancellationTokenSource source;
                lock (Gate)
                    source = QuitSource;
                source.Cancel();
            }
        }

        private static readonly EngineLocal<EngineThreading> PerEngine = new();

        private static EngineThreading Of(Engine engine) =>
            engine == null ? null : PerEngine.GetOrCreate(engine, static () => new EngineThreading());

        /// <summary>Cancelled when the application quits. Safe to read from any thread.</summary>
        public static CancellationToken QuitToken
        {
            get
            {
                var threading = Of(Engine.Current);
                if (threading == null) return CancellationToken.None;
                lock (threading.Gate)
                    return threading.QuitSource.Token;
            }
        }

        /// <summary>The main thread's task queue, captured at start-up.</summary>
        public static SynchronizationContext MainThreadContext => Of(Engine.Current)?.MainThreadContext;

        /// <summary>
        /// Captures the current engine's main-thread queue and ties <see cref="QuitToken"/> to that
        /// engine's quitting notification. Called by the host once, before the first scene loads.
        /// An engine initialised again (a host that starts its game over) gets a fresh token in place of
        /// one already cancelled by the previous quit.
        /// </summary>
        public static void MainThreadInitialize()
        {
            var engine = Engine.Current ?? throw new InvalidOperationException("No engine has been created on this thread.");
            var threading = Of(engine);
            lock (threading.Gate)
            {
                if (threading.Application != null)
                    threading.Application.quitting -= threading.OnQuitting;
                if (threading.QuitSource.IsCancellationRequested)
                    threading.QuitSource = new CancellationTokenSource();

                threading.MainThreadContext = engine.MainQueue;
                threading.Application = engine.App;
                threading.Application.quitting += threading.OnQuitting;
            }
        }
    }
}
