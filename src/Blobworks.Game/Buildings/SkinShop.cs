using Blobworks.Platform.Animation;
using Blobworks.Platform.Scene;
using CharacterScripts;
using Managers;
using Quill.Helpers;

namespace BuildingScripts;

/// <summary>The dresser: offers the skin button in its open area and carries the character on its stand while skins are tried on.</summary>
public class SkinShop : Building, IInteractable
{
    public const string OnInteractionStarted = "OnInteractionStarted";
    public const string OnInteractionEnded = "OnInteractionEnded";

    /// <summary>Where the character stands during the interaction; the character rides on it.</summary>
    public Transform target;
    public Animator animator;

    public override void CharacterEnteredArea(Character character)
    {
        base.CharacterEnteredArea(character);
        if (IsActive && InteractManager.Instance.IsAlive()) InteractManager.Instance.SkinAreaEntered();
    }

    public override void CharacterExitedArea(Character character)
    {
        base.CharacterExitedArea(character);
        if (IsActive && InteractManager.Instance.IsAlive()) InteractManager.Instance.SkinAreaExited();
    }

    public void StartInteraction() => animator?.SetTrigger(OnInteractionStarted);

    public void EndInteraction() => animator?.SetTrigger(OnInteractionEnded);
}
