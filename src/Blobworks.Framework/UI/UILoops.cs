using System.Threading;
using Blobworks.Platform.Runtime;
using Quill.Helpers;

namespace Quill.UI
{
    /// <summary>
    /// What the UI's timed loops (fades, timed hides) share: each step resumes on the next frame through the
    /// main thread's task queue, a loop stops with a cancellation once the game quits, and a loop nobody
    /// awaits reports its failure in the log.
    /// </summary>
    internal static class UILoops
    {
        /// <summary>
        /// How far short of a duration a clock reading may fall and still count as reaching it: summed frame
        /// lengths drift below the exact total (ten frames of 0.1 s read 0.9999999999999999), which would
        /// otherwise cost a whole frame.
        /// </summary>
        public const double CLOCK_TOLERANCE = 1e-9;

        private static readonly Action<Task> ReportFault = static t =>
        {
            if (t.IsFaulted) Log.Error($"Unhandled error on the main thread: {t.Exception!.GetBaseException()}");
        };

        /// <summary>Resumes the awaiting loop at the next frame's drain of the running engine's queue.</summary>
        public static NextFrameAwaitable NextFrame() => Engine.Current.MainQueue.NextFrame();

        /// <summary>Throws the cancellation that ends a loop when the game is quitting.</summary>
        public static void StopIfQuitting() => ThreadingUtility.QuitToken.ThrowIfCancellationRequested();

        /// <summary>
        /// Lets a loop run on without an awaiter: an error it ends with is logged on the main thread; a loop
        /// ended by quitting ends quietly, since quitting is no failure.
        /// </summary>
        public static void Forget(Task task)
        {
            if (task.IsCompleted) ReportFault(task);
            else task.ContinueWith(ReportFault, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }
}
