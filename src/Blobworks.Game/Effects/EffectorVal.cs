using Blobworks.Platform.Animation;
using Blobworks.Platform.Scene;

/// <summary>
/// The settings of an effector, the object whose nearness pushes the members of an effector group aside. The
/// groups read these every physics tick, so the effector can be tuned while running.
/// </summary>
public class EffectorVal : Component
{
    /// <summary>Radius of the effect.</summary>
    public float EffectorDistance = 3f;
    /// <summary>Fraction per second of the remaining way that members move towards their targets.</summary>
    public float EffectorRecoverySpeed = 10f;
    /// <summary>Affect the members outside the radius instead of inside.</summary>
    public bool Inverted;
    /// <summary>Effect strength by normalised distance; without keys on the first frame, flat at 1.</summary>
    public AnimationCurve FallOffCurve;

    /// <summary>Full strength over the whole radius.</summary>
    public static AnimationCurve Flat() => AnimationCurve.Linear(0f, 1f, 1f, 1f);

    protected override void Start()
    {
        if (FallOffCurve == null || FallOffCurve.length == 0) FallOffCurve = Flat();
    }
}
