using Blobworks.Platform.Effects;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;

namespace Quill.Helpers;

/// <summary>Plays its particle systems (children included) when a volume with one of the listed tags enters its trigger.</summary>
public class ActivateParticlesOnHit : Component
{
    public List<ParticleSystem> particleSystems = new();
    [TagSelector] public List<string> tags = new();

    protected override void OnTriggerEnter(Volume other)
    {
        if (!tags.Contains(other.tag)) return;
        foreach (var particles in particleSystems)
            if (particles.IsAlive()) particles.Play(withChildren: true);
    }
}
