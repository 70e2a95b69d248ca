using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using CharacterScripts;
using Managers;
using Quill.Scripts.Helpers;

/// <summary>
/// The level's gift at the sell shop: once out, it can be stepped on after a short delay, and every step on it
/// opens the level-end menu with the level's trophy.
/// </summary>
public class GiftPack : Component
{
    public float colliderDelay = 0.3f;

    private Volume _collider;

    public bool IsActive { get; private set; }

    public event Action Activated;
    public event Action AreaEntered;
    public event Action AreaExited;

    private Volume Collider => _collider ??= GetComponent<Volume>();

    public void Activate()
    {
        if (IsActive) return;
        IsActive = true;
        sceneObject.SetActive(true);
        if (Collider != null) Collider.enabled = false;
        StartRoutine(EnableColliderLater());
        Activated?.Invoke();
    }

    public void Deactivate()
    {
        IsActive = false;
        if (Collider != null) Collider.enabled = false;
        // Hiding also ends a pending enable.
        sceneObject.SetActive(false);
    }

    private System.Collections.IEnumerator EnableColliderLater()
    {
        yield return BetterWaitForSeconds.Wait(colliderDelay);
        if (Collider != null) Collider.enabled = true;
    }

    protected override void OnTriggerEnter(Volume other)
    {
        if (other.sceneObject.GetComponent<Character>() == null) return;
        if (GameManager.Instance.IsAlive()) GameManager.Instance.InGameUI?.ShowMenu(GameManager.Instance.CurrentTrophyIndex);
        AreaEntered?.Invoke();
    }

    protected override void OnTriggerExit(Volume other)
    {
        if (other.sceneObject.GetComponent<Character>() != null) AreaExited?.Invoke();
    }
}
