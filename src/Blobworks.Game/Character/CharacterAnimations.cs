/*
 * Turns the character's movement into animator parameters. Every frame the speed is read through
 * the hub and written as a ratio and a running flag, while the interaction triggers fire only when
 * their methods are called. Declaring and setting share the same name constants, so the two cannot
 * drift apart.
 */
using Blobworks.Platform.Animation;

namespace CharacterScripts;

/// <summary>The character animator's parameter names.</summary>
public static class CharAnimHashes
{
    public static readonly string OnPoolInteraction = "OnPoolInteraction";
    public static readonly string OnSkinInteraction = "OnSkinInteraction";
    public static readonly string OnInteractionEnd = "OnInteractionEnd";
    public static readonly string MoveSpeed = "MoveSpeed";
    public static readonly string IsRunning = "IsRunning";

    /// <summary>Declares all five on an animator (done by whoever builds the character).</summary>
    public static Animator DeclareAll(Animator animator) => animator
        .Declare(OnPoolInteraction, AnimatorParameterType.Trigger)
        .Declare(OnSkinInteraction, AnimatorParameterType.Trigger)
        .Declare(OnInteractionEnd, AnimatorParameterType.Trigger)
        .Declare(MoveSpeed, AnimatorParameterType.Float)
        .Declare(IsRunning, AnimatorParameterType.Bool);
}

/// <summary>Feeds the character's speed to its animator every frame, and its interaction moments.</summary>
public class CharacterAnimations : CharacterBehaviour
{
    /// <summary>
    /// Speed at which the animator receives 1; it is a divisor, so keep it above zero.
    /// </summary>
    public float baseMoveSpeed = 1f;
    public float moveThreshold = 0.01f;
    public Animator animator;

    /// <summary>
    /// With no animator assigned, this and the other setters and triggers do nothing.
    /// </summary>
    public bool IsRunning { set => animator?.SetBool(CharAnimHashes.IsRunning, value); }
    public float MoveSpeed { set => animator?.SetFloat(CharAnimHashes.MoveSpeed, value); }

    public void OnPoolInteraction() => animator?.SetTrigger(CharAnimHashes.OnPoolInteraction);
    public void OnSkinInteraction() => animator?.SetTrigger(CharAnimHashes.OnSkinInteraction);
    public void OnInteractionEnd() => animator?.SetTrigger(CharAnimHashes.OnInteractionEnd);

    protected override void Update()
    {
        var movement = Character?.Movement;
        // Without a movement component the animator keeps its last values.
        if (movement == null) return;
        var s = movement.Velocity.Length();
        MoveSpeed = s / baseMoveSpeed;
        // Compares the raw speed, not the ratio: with a base of 4, speed 2 sends 0.5 and counts as
        // running, while exactly 0.01 does not at the default threshold.
        IsRunning = s > moveThreshold;
    }
}
