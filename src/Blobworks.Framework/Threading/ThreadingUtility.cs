using Blobworks.Platform;
using System.Threading;

namespace Quill.Helpers
{
    /// <summary>
    /// What asynchronous loops need to know about the process: the main thread's task queue, on which
    /// their continuations resume once per frame, and a token that is cancelled when the game quits.
    /// </summary>
    public static class ThreadingUtility
    {
        private static readonly object Gate = new();
        private static CancellationTokenSource quitSource = new();
        private static ApplicationState _application;

        /// <summary>Cancelled when the application quits. Safe to read from any thread.</summary>
        public static CancellationToken QuitToken
        {
            get
            {
                lock (Gate)
                    return quitSource.Token;
            }
        }

        /// <summary>The main thread's task queue, captured at start-up.</summary>
        public static SynchronizationContext MainThreadContext { get; private set; }

        /// <summary>
        /// Captures the current engine's main-thread queue and ties <see cref="QuitToken"/> to that
        /// engine's quitting notification. Called by the host once, before the first scene loads.
        /// A process that runs one game after another (a test run) calls it for each: a token already
        /// cancelled by the previous game's quit is replaced by a fresh one.
        /// </summary>
        public static void MainThreadInitialize()
        {
            var engine = Engine.Current ?? throw new InvalidOperationException("No engine has been created on this thread.");
            lock (Gate)
            {
                if (_application != null)
                    _application.quitting -= OnQuitting;
                if (quitSource.IsCancellationRequested)
                    quitSource = new CancellationTokenSource();

                MainThreadContext = engine.MainQueue;
                _application = engine.App;
                _application.quitting += OnQuitting;
            }
        }

        private static void OnQuitting()
        {
            CancellationTokenSource source;
            lock (Gate)
                source = quitSource;
            source.Cancel();
        }
    }
}
