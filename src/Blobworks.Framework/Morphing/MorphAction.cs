using Blobworks.Platform.Audio;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Scene;

namespace Quill.Helpers;

/// <summary>
/// A designer-set feedback recipe: scene objects to switch on or off, components to enable or disable,
/// particle systems to play, emit, stop or kill, and sounds to play or stop, each list with optional detach,
/// return-to-parent and destroy rules. <see cref="Morph"/> plays it; the recipe itself never changes.
/// </summary>
[Serializable]
public class MorphAction
{
    /// <summary>The elements of one list and what happens to their scene objects when the morph plays.</summary>
    [Serializable]
    public class MorphSettings<T> where T : EngineObject
    {
        public bool detachFromParent;
        public bool destroy;
        /// <summary>Put each element back under the parent it had at the play, <see cref="returnTime"/> seconds later.</summary>
        public bool returnToParent;
        /// <summary>Below 0: destroy at once (at the end of the frame); otherwise after this many seconds of real time.</summary>
        public float destroyTime = 2f;
        public float returnTime = 2f;
        public T[] objectsToMorph = Array.Empty<T>();
    }

    public MorphSettings<SceneObject> objectsToEnable = new();
    public MorphSettings<SceneObject> objectsToDisable = new();
    public MorphSettings<Component> componentsToEnable = new();
    public MorphSettings<Component> componentsToDisable = new();
    public MorphSettings<ParticleSystem> particlesToPlay = new();
    public MorphSettings<ParticleSystem> particlesToEmit = new();
    public MorphSettings<ParticleSystem> particlesToStop = new();
    public MorphSettings<ParticleSystem> particlesToKill = new();
    public MorphSettings<AudioSource> soundsToPlay = new();
    public MorphSettings<AudioSource> soundsToStop = new();

    /// <summary>Plays the recipe once, now: first the move and destroy rules of every list, then every switch-off, then every switch-on.</summary>
    public void Morph()
    {
        HandleSettings(objectsToEnable);
        HandleSettings(objectsToDisable);
        HandleSettings(componentsToEnable);
        HandleSettings(componentsToDisable);
        HandleSettings(particlesToPlay);
        HandleSettings(particlesToEmit);
        HandleSettings(particlesToStop);
        HandleSettings(particlesToKill);
        HandleSettings(soundsToPlay);
        HandleSettings(soundsToStop);

        // Switching off comes first, so an element listed both ways ends up on.
        foreach (var o in Elements(objectsToDisable)) if (Exists(o)) o.SetActive(false);
        foreach (var c in Elements(componentsToDisable)) if (Exists(c)) c.enabled = false;
        foreach (var p in Elements(particlesToStop)) if (Exists(p)) p.Stop(true);
        foreach (var p in Elements(particlesToKill)) if (Exists(p)) p.StopAndClear(true);
        foreach (var s in Elements(soundsToStop)) if (Exists(s) && s.isPlaying) s.Stop();

        foreach (var o in Elements(objectsToEnable)) if (Exists(o)) o.SetActive(true);
        foreach (var c in Elements(componentsToEnable)) if (Exists(c)) c.enabled = true;
        foreach (var p in Elements(particlesToPlay)) if (Exists(p)) p.Play(true);
        foreach (var p in Elements(particlesToEmit)) if (Exists(p)) p.Emit(1);
        foreach (var s in Elements(soundsToPlay)) if (Exists(s) && !s.isPlaying) s.Play();
    }

    /// <summary>The detach, return and destroy rules of one list, applied to each element's scene object in order.</summary>
    public void HandleSettings<T>(MorphSettings<T> settings) where T : EngineObject
    {
        if (settings == null || !(settings.returnToParent || settings.detachFromParent || settings.destroy)) return;
        foreach (var element in Elements(settings))
        {
            var obj = SceneObjectOf(element);
            if (!obj.IsAlive()) continue;
            var t = obj.transform;

            var parent = t.parent;
            if (settings.detachFromParent) t.SetParent(null, true);
            // Scheduled after the detach, so that even a return without delay ends under the parent.
            // An element without a parent has nothing to go back to.
            if (settings.returnToParent && parent != null)
                HelperFunctions.SetParentAfterSeconds(t, parent, Math.Max(0f, settings.returnTime));
            if (settings.destroy)
            {
                if (settings.destroyTime < 0f) SceneObject.Destroy(obj);
                else HelperFunctions.DestroyAfterSeconds(obj, settings.destroyTime);
            }
        }
    }

    private static T[] Elements<T>(MorphSettings<T> settings) where T : EngineObject =>
        settings?.objectsToMorph ?? Array.Empty<T>();

    /// <summary>An empty entry, or one whose scene object is gone, is skipped.</summary>
    private static bool Exists(EngineObject element) => SceneObjectOf(element).IsAlive() && element.IsAlive();

    private static SceneObject SceneObjectOf(EngineObject element) => element switch
    {
        SceneObject s => s,
        Component c => c.sceneObject,
        _ => null,
    };
}
