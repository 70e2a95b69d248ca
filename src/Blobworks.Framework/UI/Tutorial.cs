using Blobworks.Platform.Scene;
using Blobworks.Platform.Animation;
using Quill.Extensions;

namespace Quill.UI
{
    /// <summary>A tutorial hint whose animation steps through sequences named OnSequence0, OnSequence1, ...</summary>
    [Serializable]
    public class Tutorial : UIElement
    {
        public TutorialType tutorialType;
        public Animator animator;

        public TutorialType TutorialType { get => tutorialType; set => tutorialType = value; }

        public override void Initialize()
        {
            UIElementType = UIElementType.Tutorial;
            base.Initialize();
        }

        /// <summary>Fires the trigger OnSequence<paramref name="index"/> when the animator declares it; otherwise nothing.</summary>
        public void OnSequence(int index)
        {
            if (!animator.IsAlive()) return;
            var name = "OnSequence" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (animator.HasParameter(name)) animator.SetTrigger(name);
        }
    }
}
