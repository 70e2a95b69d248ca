/*
 * Couples a menu's visibility to its animator; QuillUI routes the start button, calls Initialize,
 * then selects the active menu by type.
 */
using Blobworks.Platform.Scene;
using Blobworks.Platform.Animation;
using Blobworks.Platform.UI;

namespace Quill.UI
{
    /// <summary>A tap-to-play menu; its animation runs only while it is shown.</summary>
    [Serializable]
    public class MainMenu : UIElement
    {
        public MainMenuType mainMenuType;
        public Animator animator;
        /// <summary>
        /// Optional; start-up replaces its onClick with QuillUI's shared list, dropping earlier
        /// listeners.
        /// </summary>
        public Button startButton;

        public MainMenuType MainMenuType { get => mainMenuType; set => mainMenuType = value; }

        public override void Initialize()
        {
            // QuillUI keys active elements by this kind, so it must be set before selection.
            UIElementType = UIElementType.MainMenu;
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
            // Start-up never calls this, so the animator keeps its placed state until the first
            // Show or Hide.
            if (animator.IsAlive()) animator.enabled = false;
        }
    }
}
