using System.Globalization;
using Blobworks.Platform.UI;

namespace Quill.UI
{
    /// <summary>A bar that fills with the level's progress, with optional texts for the current and the next level.</summary>
    [Serializable]
    public class ProgressBar : UIElement
    {
        public const string LevelPrefix = "Level ";

        public ProgressBarType progressBarType;
        public Image fillBar;
        public Text currentLvlText;
        public Text nextLvlText;

        public ProgressBarType ProgressBarType { get => progressBarType; set => progressBarType = value; }

        public override void Initialize()
        {
            UIElementType = UIElementType.ProgressBar;
            base.Initialize();
        }

        public virtual void UpdateProgress(float amount)
        {
            if (fillBar != null) fillBar.fillAmount = amount;
        }

        /// <summary>Shows "Level N" and the next level's number; goes through the text overloads, so overrides apply.</summary>
        public virtual void SetCurrentLvlText(int lvlNumber)
        {
            SetCurrentLvlText(LevelPrefix + lvlNumber.ToString(CultureInfo.InvariantCulture));
            SetNextLvlText(lvlNumber + 1);
        }

        public virtual void SetCurrentLvlText(string lvlText)
        {
            if (currentLvlText != null) currentLvlText.text = lvlText;
        }

        public virtual void SetNextLvlText(int lvlNumber) => SetNextLvlText(LevelPrefix + lvlNumber.ToString(CultureInfo.InvariantCulture));

        public virtual void SetNextLvlText(string lvlText)
        {
            if (nextLvlText != null) nextLvlText.text = lvlText;
        }
    }
}
