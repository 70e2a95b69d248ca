using Blobworks.Platform.Scene;
using BuildingScripts;
using Managers;
using Quill.Helpers;

namespace CharacterScripts;

/// <summary>
/// Puts the character into and out of its two interactions: resting in the pool and standing on the skin
/// shop's stand. While one runs the character stands still; pushing the stick ends it (see <see cref="Character"/>).
/// </summary>
public class CharacterInteractionHandler : CharacterBehaviour
{
    public MorphAction poolInteractionMorph = new();
    public MorphAction skinInteractionMorph = new();
    public MorphAction endInteractionMorph = new();

    public bool IsInteracting { get; private set; }

    public IInteractable CurrentInteraction { get; private set; }

    private CharacterMovement Movement => Character?.Movement;
    private CharacterAnimations Animations => Character?.Animations;

    public void StartPoolInteraction(Pool pool)
    {
        IsInteracting = true;
        if (pool.relaxPoint != null)
        {
            transform.position = pool.relaxPoint.position;
            transform.rotation = pool.relaxPoint.rotation;
        }
        if (Movement != null) Movement.Enabled = false;
        Animations?.OnPoolInteraction();
        poolInteractionMorph?.Morph();
        pool.StartInteraction();
        CurrentInteraction = pool;
    }

    public void StartSkinInteraction(SkinShop skinShop)
    {
        IsInteracting = true;
        if (skinShop.target != null)
        {
            transform.SetPositionAndRotation(skinShop.target.position, skinShop.target.rotation);
            // The stand may move; the character goes with it.
            transform.SetParent(skinShop.target, worldPositionStays: true);
        }
        if (Movement != null) Movement.Enabled = false;
        Animations?.OnSkinInteraction();
        skinInteractionMorph?.Morph();
        skinShop.StartInteraction();
        CurrentInteraction = skinShop;
    }

    /// <summary>Ends the interaction where the character is now, back in the follow camera.</summary>
    public void EndInteraction()
    {
        IsInteracting = false;
        if (Movement != null) Movement.Enabled = true;
        Animations?.OnInteractionEnd();
        endInteractionMorph?.Morph();
        transform.SetParent(null, worldPositionStays: true);
        if (InteractManager.Instance.IsAlive()) InteractManager.Instance.EndInteraction();
        CurrentInteraction?.EndInteraction();
        CurrentInteraction = null;
    }
}
