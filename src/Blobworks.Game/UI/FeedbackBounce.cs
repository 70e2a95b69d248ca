using System.Numerics;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace UIScripts;

/// <summary>
/// Plays a HUD element's "OnFeedback" pulse: each time its animator's trigger fires, the element swells and
/// settles back over <see cref="duration"/> seconds of real time (so it also bounces while the game is paused).
/// </summary>
public class FeedbackBounce : Component
{
    public Animator animator;
    public float amount = 0.18f;
    /// <summary>The swell upwards and downwards, smaller: a counter stacked between others never grows over them.</summary>
    public float verticalAmount = 0.06f;
    public float duration = 0.25f;

    private double _startedAt = double.NegativeInfinity;

    protected override void Update()
    {
        var now = Engine.Clock.realtimeSinceStartupAsDouble;
        if (animator != null && animator.ConsumeTrigger(StatUI.OnFeedback)) _startedAt = now;
        var t = (now - _startedAt) / duration;
        var k = t is >= 0 and < 1 ? MathF.Sin((float)t * MathF.PI) : 0f;
        var scale = new Vector3(1f + amount * k, 1f + verticalAmount * k, 1f);
        if (transform.localScale != scale) transform.localScale = scale;
    }
}
