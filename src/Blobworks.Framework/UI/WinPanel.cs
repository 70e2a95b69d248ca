using System.Globalization;
using Blobworks.Platform.Animation;
using Blobworks.Platform.UI;

namespace Quill.UI
{
    /// <summary>The level-won panel: a win text, the claimed multiplier and the total, and the next-level button.</summary>
    [Serializable]
    public class WinPanel : UIElement
    {
        public WinPanelType winPanelType;
        public Animator animator;
        public Text winText;
        public Text claimValueText;
        public Text totalValueText;
        public Button nextLevelButton;

        public WinPanelType WinPanelType { get => winPanelType; set => winPanelType = value; }
        public bool IsStarVersion => winPanelType == WinPanelType.WithStars;

        public override void Initialize()
        {
            UIElementType = UIElementType.WinPanel;
            base.Initialize();
        }

        /// <summary>Fills in the texts, then shows the panel (the plain <see cref="UIElement.Show"/> leaves the texts alone).</summary>
        public void Show(int totalValue, int claimValue)
        {
            Update(totalValue, claimValue);
            Show();
        }

        /// <summary>The claim as a multiplier in the general number format (1.5x, 2x), the total as a whole number.</summary>
        public void Update(int totalValue, float claimValue)
        {
            if (claimValueText != null) claimValueText.text = claimValue.ToString(CultureInfo.InvariantCulture) + "x";
            if (totalValueText != null) totalValueText.text = totalValue.ToString(CultureInfo.InvariantCulture);
        }

        public void Update(string totalValue, string claimValue)
        {
            if (claimValueText != null) claimValueText.text = claimValue;
            if (totalValueText != null) totalValueText.text = totalValue;
        }

        public void SetWinText(string text)
        {
            if (winText != null) winText.text = text;
        }
    }
}
