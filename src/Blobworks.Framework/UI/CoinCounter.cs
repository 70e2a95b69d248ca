using Blobworks.Platform.Scene;
using System.Globalization;
using Blobworks.Platform.Animation;
using Blobworks.Platform.UI;

namespace Quill.UI
{
    /// <summary>Shows a coin amount; its coin image is where flying coins land.</summary>
    [Serializable]
    public class CoinCounter : UIElement
    {
        public const string OnCoinIncreased = "OnCoinIncreased";
        public const string OnCoinDecreased = "OnCoinDecreased";

        public CoinCounterType coinCounterType;
        public Text coinAmountText;
        public Image coinImage;
        public Animator animator;
        public int coinAmount;

        public CoinCounterType CoinCounterType { get => coinCounterType; set => coinCounterType = value; }

        /// <summary>
        /// Setting it shows the amount; while the counter is on screen its animator hears whether the amount
        /// went down, or up (an equal amount counts as up).
        /// </summary>
        public int CoinAmount
        {
            get => coinAmount;
            set
            {
                if (animator.IsAlive() && uIObject.IsAlive() && uIObject.activeInHierarchy)
                    animator.SetTrigger(value < coinAmount ? OnCoinDecreased : OnCoinIncreased);
                coinAmount = value;
                if (coinAmountText != null) coinAmountText.text = value.ToString(CultureInfo.InvariantCulture);
            }
        }

        public override void Initialize()
        {
            UIElementType = UIElementType.CoinCounter;
            base.Initialize();
        }
    }
}
