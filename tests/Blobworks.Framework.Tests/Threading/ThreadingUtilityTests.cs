/*
 * Checks how ThreadingUtility ties itself to the running game: its quit token and its main-thread
 * context. Each test builds a HeadlessHost and then calls MainThreadInitialize on the same thread,
 * in that order, because the context it picks up is the host's task queue. Host.Step drains that
 * queue and Host.Quit cancels the token.
 */
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Quill.Helpers;
using System.Threading;

namespace Blobworks.Framework.Tests.Threading
{
    public class ThreadingUtilityTests
    {
        /// <summary>
        /// The host makes its task queue the test thread's context, so background work is joined rather
        /// than awaited: an await would wait for a drain that never comes.
        /// </summary>
        private static void OnAnotherThread(Action work)
        {
            var thread = new Thread(() => work());
            thread.Start();
            thread.Join();
        }

        [Fact]
        public void QuitToken_is_cancelled_when_the_game_quits_and_can_be_read_from_any_thread()
        {
            using var host = new HeadlessHost();
            ThreadingUtility.MainThreadInitialize();
            // Fetched before the quit, so the test also covers code that holds on to a token
            // instead of asking again.
            var token = ThreadingUtility.QuitToken;
            host.Step();
            Assert.False(token.IsCancellationRequested);

            host.Quit();

            Assert.True(token.IsCancellationRequested);
            bool seenElsewhere = false;
            OnAnotherThread(() => seenElsewhere = ThreadingUtility.QuitToken.IsCancellationRequested);
            Assert.True(seenElsewhere);
        }

        [Fact]
        public void Work_posted_from_another_thread_runs_on_the_main_thread_at_the_next_drain()
        {
            using var host = new HeadlessHost();
            ThreadingUtility.MainThreadInitialize();
            int mainThread = Environment.CurrentManagedThreadId;
            int ranOn = -1;

            OnAnotherThread(() => ThreadingUtility.MainThreadContext.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
            // Post only queues the work: the other thread has already ended, yet -1 shows that
            // nothing has run so far.
            Assert.Equal(-1, ranOn);
            host.Step();

            Assert.Same(host.Engine.MainQueue, ThreadingUtility.MainThreadContext);
            Assert.Equal(mainThread, ranOn);
        }

        [Fact]
        public void Next_game_in_the_same_process_gets_a_fresh_token_that_the_old_game_cannot_cancel()
        {
            // Not a using declaration, because this host has to be disposed in the middle of the
            // test, after the second game has its token.
            var first = new HeadlessHost();
            ThreadingUtility.MainThreadInitialize();
            first.Quit();
            Assert.True(ThreadingUtility.QuitToken.IsCancellationRequested);

            using var second = new HeadlessHost();
            ThreadingUtility.MainThreadInitialize();
            var token = ThreadingUtility.QuitToken;
            // The late clean-up of the old game must not reach the token now in use.
            first.Dispose();

            Assert.False(token.IsCancellationRequested);
            second.Quit();
            Assert.True(token.IsCancellationRequested);
        }
    }
}
