using Quill.Helpers;

namespace Quill.UI
{
    /// <summary>
    /// Progress through a cycle of levels as a row of stages separated by gaps: the fill covers every earlier
    /// stage and gap, plus the level's progress within its own stage; markers up to the current stage show
    /// their reached look (index 1), later ones their not-reached look (index 0). It shows no level texts.
    /// </summary>
    [Serializable]
    public class StagedProgressBar : ProgressBar
    {
        public ImageChanger[] imageChangers = Array.Empty<ImageChanger>();
        /// <summary>One gap's width, as a fraction of the whole bar.</summary>
        public float deadZoneWidth;
        public int levelRepeatCount = 5;
        public int deadZoneCount;
        public int liveZoneCount;

        private int _currentLevel;

        /// <summary>One stage's width, as a fraction of the whole bar; set at start-up.</summary>
        public float LiveZoneWidth { get; set; }

        /// <summary>The current level's stage within the cycle.</summary>
        public int CurrentStage => _currentLevel;

        public override void Initialize()
        {
            base.Initialize();
            LiveZoneWidth = (1f - deadZoneWidth * deadZoneCount) / liveZoneCount;
        }

        public override void UpdateProgress(float amount)
        {
            if (fillBar != null) fillBar.fillAmount = amount / (1f / LiveZoneWidth) + (LiveZoneWidth + deadZoneWidth) * _currentLevel;
        }

        /// <summary>Moves to the level's stage (the level modulo the cycle, keeping its sign) and updates the markers.</summary>
        public override void SetCurrentLvlText(int lvlNumber)
        {
            _currentLevel = levelRepeatCount != 0 ? lvlNumber % levelRepeatCount : lvlNumber;
            for (int i = 0; i < imageChangers.Length; i++)
                imageChangers[i]?.ChangeTo(_currentLevel >= i ? 1 : 0);
        }

        public override void SetCurrentLvlText(string lvlText) { }
        public override void SetNextLvlText(int lvlNumber) { }
        public override void SetNextLvlText(string lvlText) { }
    }
}
