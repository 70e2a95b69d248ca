/*
 * Checks MorphAction, a recipe of objects, components, sounds and particle systems on which one
 * Morph call acts, with options to detach, return or destroy the elements. Each test builds its
 * elements, fills the lists it needs and calls Morph. Immediate effects are read straight after
 * the call, and delayed ones after stepping the host past the delay. Lists that are left unset are
 * skipped.
 */
using System.Numerics;
using Blobworks.Platform.Audio;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Quill.Helpers;

namespace Blobworks.Framework.Tests.Morphing;

// Each test makes its host itself: the delayed destroy and re-parent resume on the task queue that is
// current when they are called, and only a host made inside the test method makes its queue current there.
public sealed class MorphActionTests
{
    /// <summary>
    /// Makes settings with only the elements filled in, so detaching, returning and destroying stay
    /// at their defaults.
    /// </summary>
    private static MorphAction.MorphSettings<T> Of<T>(params T[] elements) where T : EngineObject => new() { objectsToMorph = elements };

    private static T WithComponent<T>(string name, Transform parent = null) where T : Component, new() =>
        new SceneObject(name, parent).AddComponent<T>();

    [Fact]
    public void Switching_off_comes_before_switching_on()
    {
        using var host = new HeadlessHost();
        var both = new SceneObject("both");
        var offOnly = new SceneObject("offOnly");
        var component = WithComponent<AudioSource>("sound");
        component.enabled = false;
        // The same object and component stand in both an off and an on list, so their final state
        // shows which ran last. Had switching on come first, both would end up off; offOnly shows
        // that switching off does take place.
        var morph = new MorphAction
        {
            objectsToDisable = Of(both, offOnly),
            objectsToEnable = Of(both),
            componentsToDisable = Of<Component>(component),
            componentsToEnable = Of<Component>(component),
        };

        morph.Morph();

        Assert.True(both.activeSelf);
        Assert.False(offOnly.activeSelf);
        Assert.True(component.enabled);
        new MorphAction().Morph(); // an empty recipe does nothing
    }

    [Fact]
    public void Sounds_play_unless_playing_and_stop_only_if_playing()
    {
        using var host = new HeadlessHost();
        var playing = WithComponent<AudioSource>("playing");
        playing.clip = "long";
        playing.clipLength = 5f;
        playing.Play();
        // One second into a five-second clip, the sound is still playing when Morph is called.
        host.StepSeconds(1);
        var idle = WithComponent<AudioSource>("idle");
        var toStop = WithComponent<AudioSource>("toStop");
        toStop.clip = "long";
        toStop.clipLength = 5f;
        toStop.Play();
        // The playing sound is listed for playing but skipped, as a restart would raise its
        // PlayCount to 2. The idle one has no clip and is still told to play.
        var morph = new MorphAction { soundsToPlay = Of(playing, idle), soundsToStop = Of(toStop) };

        morph.Morph();

        Assert.Equal(1, playing.PlayCount); // kept playing from where it was
        Assert.True(playing.isPlaying);
        Assert.Equal(1, idle.PlayCount);
        Assert.False(toStop.isPlaying);
    }

    [Fact]
    public void Particles_play_emit_stop_and_kill_with_their_child_systems()
    {
        using var host = new HeadlessHost();
        var play = WithComponent<ParticleSystem>("play");
        var playChild = WithComponent<ParticleSystem>("playChild", play.transform);
        var emit = WithComponent<ParticleSystem>("emit");
        var kill = WithComponent<ParticleSystem>("kill");
        var killChild = WithComponent<ParticleSystem>("killChild", kill.transform);
        // Started beforehand so that there is emission to end; the child is counted below because
        // the kill has to reach it too.
        kill.Play();
        var morph = new MorphAction { particlesToPlay = Of(play), particlesToEmit = Of(emit), particlesToKill = Of(kill) };

        morph.Morph();

        Assert.Equal(1, playChild.PlayCount);
        Assert.Equal(1, emit.particleCount);
        Assert.Equal(0, kill.particleCount + killChild.particleCount);
        Assert.False(kill.isEmitting);
    }

    [Fact]
    public void A_detached_element_plays_in_place_and_returns_after_two_seconds_of_real_time()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("gun");
        parent.transform.position = new Vector3(3, 1, 0);
        var sparks = WithComponent<ParticleSystem>("sparks", parent.transform);
        // The parent at (3, 1, 0) plus this offset puts the sparks at (3, 2, 0), the world
        // position they must keep when detached.
        sparks.transform.localPosition = new Vector3(0, 1, 0);
        var morph = new MorphAction
        {
            particlesToPlay = new() { detachFromParent = true, returnToParent = true, objectsToMorph = new[] { sparks } },
        };
        host.Engine.Clock.timeScale = 0f; // the return waits on real time, not game time

        morph.Morph();

        Assert.Null(sparks.transform.parent);
        Assert.Equal(new Vector3(3, 2, 0), sparks.transform.position);
        Assert.Equal(1, sparks.PlayCount);
        // No returnTime is set, so the default of two seconds applies. The checks at 1.9 s and
        // 2.05 s close in on it from both sides.
        host.StepSeconds(1.9);
        Assert.Null(sparks.transform.parent);
        host.StepSeconds(0.15);
        Assert.Same(parent.transform, sparks.transform.parent);
        Assert.True(sparks.sceneObject.IsAlive());
    }

    [Fact]
    public void A_return_without_delay_ends_under_the_parent()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("holder");
        var sound = WithComponent<AudioSource>("pop", parent.transform);
        // Detaching and returning fall in the same moment here. The return has to act after the
        // detach, or the sound would be left without a parent.
        var morph = new MorphAction
        {
            soundsToPlay = new() { detachFromParent = true, returnToParent = true, returnTime = 0f, objectsToMorph = new[] { sound } },
        };

        morph.Morph();
        host.Step();

        Assert.Same(parent.transform, sound.transform.parent);
    }

    [Fact]
    public void An_element_without_a_parent_is_not_destroyed_by_the_return()
    {
        using var host = new HeadlessHost();
        var rootSound = WithComponent<AudioSource>("root");
        // HelperFunctions.SetParentAfterSeconds destroys a child whose new parent has been
        // destroyed. This element never had a parent, so asking for its return must leave it alive
        // at the root.
        var morph = new MorphAction { soundsToPlay = new() { returnToParent = true, objectsToMorph = new[] { rootSound } } };

        morph.Morph();
        host.StepSeconds(2.5);

        Assert.True(rootSound.sceneObject.IsAlive());
        Assert.Null(rootSound.transform.parent);
    }

    /// <summary>
    /// A destroyTime of -1 means the end of the current frame, unlike
    /// HelperFunctions.DestroyAfterSeconds, where a negative delay is logged and destroys nothing.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.0, true)]  // gone at the end of the play's frame
    [InlineData(2f, 1.9, false)]  // still there before two seconds of real time
    [InlineData(2f, 2.05, true)]
    public void A_destroyed_element_still_receives_its_action_and_is_gone_on_time(float destroyTime, double after, bool gone)
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("holder");
        var poof = WithComponent<ParticleSystem>("poof", holder.transform);
        var morph = new MorphAction
        {
            particlesToPlay = new() { destroy = true, destroyTime = destroyTime, objectsToMorph = new[] { poof } },
        };

        morph.Morph();

        // Read before any step: the element gets its play even when it is to be destroyed in this
        // very frame, and it is still alive at this point.
        Assert.Equal(1, poof.PlayCount);
        Assert.True(poof.sceneObject.IsAlive());
        // This step comes on top of the wait below, so the total is one frame longer than the
        // given time.
        host.Step();
        if (after > 0) host.StepSeconds(after);
        Assert.Equal(gone, !poof.sceneObject.IsAlive());
        Assert.True(holder.IsAlive()); // the element's own scene object, not its parent
    }

    [Fact]
    public void Playing_again_after_a_destruction_acts_on_the_remaining_elements()
    {
        using var host = new HeadlessHost();
        var doomed = WithComponent<ParticleSystem>("doomed");
        var kept = WithComponent<ParticleSystem>("kept");
        // The doomed system stands in two lists: the first call plays it and marks it for
        // destruction, while the emit list still refers to it afterwards.
        var morph = new MorphAction
        {
            particlesToPlay = new() { destroy = true, destroyTime = -1f, objectsToMorph = new[] { doomed } },
            particlesToEmit = Of(doomed, kept, null),
        };
        morph.Morph();
        host.Step();

        // This time the emit list holds a destroyed element and a null. Both are passed over, and
        // the kept system gets its second particle.
        morph.Morph();

        Assert.False(doomed.sceneObject.IsAlive());
        Assert.Equal(1, doomed.PlayCount);
        Assert.Equal(2, kept.particleCount);
        // Dead and null entries are skipped but not removed, so the recipe's array keeps its
        // length and order, and each later Morph meets them again.
        Assert.Equal(new[] { doomed, kept, null }, morph.particlesToEmit.objectsToMorph);
    }
}
