using Blobworks.Platform.Scene;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Runtime;

namespace Quill.UI
{
    /// <summary>A short popup (praise, a warning), one per <see cref="FeedbackType"/>, that can hide itself after a while.</summary>
    [Serializable]
    public class Feedback : UIElement
    {
        public FeedbackType feedbackType;
        public Animator animator;

        public FeedbackType FeedbackType { get => feedbackType; set => feedbackType = value; }

        public override void Initialize()
        {
            UIElementType = UIElementType.Feedback;
            base.Initialize();
        }

        public override void Show()
        {
            base.Show();
            if (animator.IsAlive()) animator.enabled = true;
        }

        public override void Hide()
        {
            base.Hide();
            if (animator.IsAlive()) animator.enabled = false;
        }

        /// <summary>Shows the popup now and hides it <paramref name="duration"/> seconds of game time later.</summary>
        public Task ShowForSeconds(float duration)
        {
            Show();
            return HideAfterSeconds(duration);
        }

        /// <summary>
        /// Hides the popup in the first frame at least <paramref name="duration"/> seconds of game time from now
        /// (at once for 0 or less). Nothing cancels it but quitting: showing the popup again does not move it.
        /// </summary>
        public Task HideAfterSeconds(float duration) => HideAt(Time.timeAsDouble + duration);

        private async Task HideAt(double endTime)
        {
            while (true)
            {
                if (Time.timeAsDouble >= endTime - UILoops.CLOCK_TOLERANCE)
                {
                    Hide();
                    return;
                }
                UILoops.StopIfQuitting();
                await UILoops.NextFrame();
            }
        }
    }
}
