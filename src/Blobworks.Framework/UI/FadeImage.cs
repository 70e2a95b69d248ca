using Blobworks.Platform.Effects;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;

namespace Quill.UI
{
    /// <summary>
    /// The full-screen image that fades the screen to black and back around scene changes. Only its alpha
    /// changes; its colour stays as designed. Every fade is its own loop, one step a frame on the game clock:
    /// nothing cancels a running fade when another starts (both write the alpha, the later one last), and a
    /// paused game clock holds a fade where it is.
    /// </summary>
    [Serializable]
    public class FadeImage : UIElement
    {
        public delegate void FadeCallback();

        public Image image;

        public Image Image => image;

        /// <summary>The image's alpha now (0 without an image).</summary>
        public float Alpha => image != null ? image.color.a : 0f;

        public override void Initialize()
        {
            UIElementType = UIElementType.FadeImage;
            base.Initialize();
        }

        /// <summary>Sets the alpha, clamped to [0, 1]; does not show or hide the image.</summary>
        public void SetFade(float value)
        {
            if (image != null) image.color = image.color.WithAlpha(Math.Clamp(value, 0f, 1f));
        }

        /// <summary>Covers the screen over <paramref name="duration"/> seconds, then calls back; the image stays shown.</summary>
        public void FadeToBlack(float duration, FadeCallback callback) => UILoops.Forget(FadeFromToAsync(0f, 1f, duration, callback));

        /// <summary>Uncovers the screen over <paramref name="duration"/> seconds, hides the image, then calls back.</summary>
        public void FadeToTransparent(float duration, FadeCallback callback) => UILoops.Forget(FadeToTransparentAsync(duration, callback));

        public void FadeFromTo(float from, float to, float duration, FadeCallback callback) => UILoops.Forget(FadeFromToAsync(from, to, duration, callback));

        /// <summary>
        /// Covers the screen over the first half of <paramref name="duration"/> and calls
        /// <paramref name="fadedCallback"/> (the moment to swap scenes), uncovers it over the second half,
        /// hides the image and calls <paramref name="appearedCallback"/>.
        /// </summary>
        public void FadeAndAppear(float duration, FadeCallback fadedCallback, FadeCallback appearedCallback) =>
            UILoops.Forget(FadeAndAppearAsync(duration, fadedCallback, appearedCallback));

        private async Task FadeFromToAsync(float from, float to, float duration, FadeCallback callback)
        {
            Show();
            await AnimateFade(duration, from, to);
            callback?.Invoke();
        }

        private async Task FadeToTransparentAsync(float duration, FadeCallback callback)
        {
            Show();
            await AnimateFade(duration, 1f, 0f);
            Hide();
            callback?.Invoke();
        }

        private async Task FadeAndAppearAsync(float duration, FadeCallback fadedCallback, FadeCallback appearedCallback)
        {
            Show();
            await AnimateFade(duration / 2f, 0f, 1f);
            fadedCallback?.Invoke();
            await AnimateFade(duration / 2f, 1f, 0f);
            Hide();
            appearedCallback?.Invoke();
        }

        /// <summary>
        /// Animates the alpha from <paramref name="from"/> to <paramref name="to"/>. Each frame shows the alpha
        /// of the time measured at the step before, so the first two frames show <paramref name="from"/> and the
        /// last shows <paramref name="to"/> exactly; a duration of 0 or less sets <paramref name="to"/> inside the call.
        /// </summary>
        public async Task AnimateFade(float duration, float from, float to)
        {
            var start = Time.timeAsDouble;
            double t = 0;
            var color = image != null ? image.color : Color.Black;
            while (true)
            {
                if (t >= duration - UILoops.CLOCK_TOLERANCE)
                {
                    if (image != null) image.color = color.WithAlpha(to);
                    return;
                }
                UILoops.StopIfQuitting();
                var shown = t;
                t = Time.timeAsDouble - start;
                if (image != null) image.color = color.WithAlpha(from + (to - from) * (float)Math.Clamp(shown / duration, 0, 1));
                await UILoops.NextFrame();
            }
        }
    }
}
