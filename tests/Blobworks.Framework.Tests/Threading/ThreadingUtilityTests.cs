using Blobworks.Platform;
using Quill.Helpers;

namespace Blobworks.Framework.Tests.Threading
{
    /// <summary>
    /// The host makes its task queue the test thread's context, so these tests block on background
    /// work instead of awaiting it: an await would wait for a drain that never comes.
    /// </summary>
    public class ThreadingUtilityTests
    {
        [Fact]
        public void QuitTokenIsCancelledWhenTheGameQuitsAndCanBeReadFromAnyThread()
        {
            using var host = new HeadlessHost();
            ThreadingUtility.MainThreadInitialize();
            var token = ThreadingUtility.QuitToken;
            host.Step();
            Assert.False(token.IsCancellationRequested);

            host.Quit();

            Assert.True(token.IsCancellationRequested);
            Assert.True(Task.Run(() => ThreadingUtility.QuitToken.IsCancellationRequested).Result);
        }

        [Fact]
        public void WorkPostedFromAnotherThreadRunsOnTheMainThreadAtTheNextDrain()
        {
            using var host = new HeadlessHost();
            ThreadingUtility.MainThreadInitialize();
            int mainThread = Environment.CurrentManagedThreadId;
            int ranOn = -1;

            Task.Run(() => ThreadingUtility.MainThreadContext.Post(_ => ranOn = Environment.CurrentManagedThreadId, null)).Wait();
            Assert.Equal(-1, ranOn);
            host.Step();

            Assert.Same(host.Engine.MainQueue, ThreadingUtility.MainThreadContext);
            Assert.Equal(mainThread, ranOn);
        }

        [Fact]
        public void NextGameInTheSameProcessGetsAFreshTokenThatTheOldGameCannotCancel()
        {
            var first = new HeadlessHost();
            ThreadingUtility.MainThreadInitialize();
            first.Quit();
            Assert.True(ThreadingUtility.QuitToken.IsCancellationRequested);

            using var second = new HeadlessHost();
            ThreadingUtility.MainThreadInitialize();
            var token = ThreadingUtility.QuitToken;
            first.Dispose();

            Assert.False(token.IsCancellationRequested);
            second.Quit();
            Assert.True(token.IsCancellationRequested);
        }
    }
}
