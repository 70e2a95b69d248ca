using System.Numerics;
using Blobworks.Platform.Audio;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;

namespace UIScripts;

/// <summary>
/// A moment of the level's end: a big title with a line under it that pops in over the screen, confetti
/// falling past it and a fanfare, gone after <see cref="showTime"/> seconds. Taps go through to the game.
/// </summary>
public class BannerUI : InGameUIElement
{
    public Text title;
    public Text subtitle;
    public RectTransform titleRect;
    /// <summary>The confetti pieces, and the area (canvas units, from the top) they fall through.</summary>
    public RectTransform[] confetti = [];
    public float fallHeight = 760f;
    public AudioSource fanfare;
    public float showTime = 3f;

    private double _since = double.NegativeInfinity;

    public bool IsShown => uIObject != null && uIObject.activeSelf;
    /// <summary>How many banners have played (for tests and the state line).</summary>
    public int PlayCount { get; private set; }

    public void Play(string titleText, string subtitleText)
    {
        if (title != null) title.text = titleText;
        if (subtitle != null) subtitle.text = subtitleText;
        _since = Time.timeAsDouble;
        PlayCount++;
        Show();
        fanfare?.Play();
        Animate(0);
    }

    protected override void LateUpdate()
    {
        if (!IsShown) return;
        var age = (float)(Time.timeAsDouble - _since);
        if (age >= showTime)
        {
            Hide();
            return;
        }
        Animate(age);
    }

    private void Animate(float age)
    {
        // The title swells in past its size and settles.
        if (titleRect != null)
        {
            var t = Math.Clamp(age / 0.35f, 0f, 1f);
            var s = 0.5f + 0.5f * t + 0.25f * MathF.Sin(t * MathF.PI);
            titleRect.transform.localScale = new Vector3(s, s, 1);
        }
        for (int i = 0; i < confetti.Length; i++)
        {
            // Each piece keeps a column, a speed and a sway of its own, fixed by its number.
            var h = Hash(i);
            var x = (h & 1023) / 1023f;
            var speed = 220f + ((h >> 10) & 255);
            var start = -40f - ((h >> 18) & 255);
            var y = start - age * speed;
            var sway = MathF.Sin(age * (2f + ((h >> 26) & 3)) + i) * 24f;
            confetti[i].anchorMin = confetti[i].anchorMax = new Vector2(x, 1);
            confetti[i].anchoredPosition = new Vector2(sway, y);
        }
    }

    private static uint Hash(int i)
    {
        var h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        return h ^ (h >> 13);
    }
}
