using Blobworks.Platform.Animation;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Scene;
using BlobScripts;
using Quill.Helpers;

/// <summary>The character's gun: plays the shot when a pulled blob arrives, and the look of its upgrade level.</summary>
public class GunController : Component
{
    /// <summary>Factor from collect speed to the shot animation's speed.</summary>
    public float baseDuration = 0.18f;
    public Animator animator;
    /// <summary>Emitted at every shot, tinted with the collected type's particle colour.</summary>
    public ParticleSystem[] particleSystems = Array.Empty<ParticleSystem>();
    public MorphAction upgradeMorph = new();

    public float ShootSpeed { set => animator?.SetFloat(GunAnimHashes.ShootSpeed, value); }

    public void OnShoot(float collectSpeed, int type)
    {
        animator?.SetTrigger(GunAnimHashes.OnShoot);
        ShootSpeed = baseDuration * collectSpeed;
        var settings = Blob.SettingsLibrary?.BlobSettings;
        for (int i = 0; i < particleSystems.Length; i++)
        {
            var ps = particleSystems[i];
            if (!ps.IsAlive()) continue;
            // The colour goes first: playing emits the burst at once.
            if (settings != null && type >= 0 && type < settings.Count) ps.startColor = settings[type].particleReferenceColor;
            ps.Play();
        }
    }

    /// <summary>Shows the gun of <paramref name="level"/> (clamped to 1..5, so level 0 looks like level 1).</summary>
    public void OnUpgrade(int level, bool withFeedback)
    {
        animator?.SetTrigger(GunAnimHashes.UpgradeTrigger(level));
        if (withFeedback) upgradeMorph?.Morph();
    }
}
