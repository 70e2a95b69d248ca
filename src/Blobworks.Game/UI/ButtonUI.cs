/*
 * Hooks a HUD button's taps to its feedback trigger from Start until OnDestroy, while callers add
 * their own tap listeners and switch usability through Activate, which leaves the inherited Show
 * and Hide state alone.
 */
using Blobworks.Platform.Animation;
using Blobworks.Platform.UI;
using UIScripts;

/// <summary>A context button of the HUD: shown near its building, greyed out and deaf to taps while not usable.</summary>
public class ButtonUI : InGameUIElement
{
    public static readonly string OnFeedback = "OnFeedback";

    public Button button;
    public Animator animator;
    public Image image;
    public Sprite activeImage;
    public Sprite inactiveSprite;

    /// <summary>
    /// Stays null until Start runs, which is how OnDestroy knows whether there is a listener to
    /// remove.
    /// </summary>
    private Action _playFeedback;

    protected override void Start()
    {
        _playFeedback ??= PlayFeedback;
        button?.onClick.AddListener(_playFeedback);
    }

    protected override void OnDestroy()
    {
        if (_playFeedback != null) button?.onClick.RemoveListener(_playFeedback);
    }

    public void AddListener(Action action) => button?.onClick.AddListener(action);

    public void RemoveListener(Action action) => button?.onClick.RemoveListener(action);

    public void PlayFeedback() => animator?.SetTrigger(OnFeedback);

    public void Activate(bool value)
    {
        if (button != null) button.interactable = value;
        // A missing sprite keeps the current picture: with inactiveSprite null, Activate(false)
        // changes only interactable.
        if (image != null) image.sprite = value ? activeImage ?? image.sprite : inactiveSprite ?? image.sprite;
    }
}
