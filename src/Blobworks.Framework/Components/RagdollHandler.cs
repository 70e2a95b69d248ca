using System.Numerics;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;

namespace Quill.Helpers;

/// <summary>Switches a ragdoll between animation (kinematic bodies, animator on) and physics, and pushes it.</summary>
public class RagdollHandler : Component
{
    /// <summary>The first body is the root.</summary>
    public List<Body> ragdollBodies = new();
    public List<Volume> ragdollVolumes = new();
    public Animator animatorToDisable;

    public void EnableRagdoll(bool value)
    {
        EnableVolumes(value);
        EnableBodies(value);
        EnableAnimator(!value);
    }

    public void EnableVolumes(bool value)
    {
        foreach (var volume in ragdollVolumes) volume.enabled = value;
    }

    /// <summary>Physics-driven when true, kinematic (moved by its transform) when false.</summary>
    public void EnableBodies(bool value)
    {
        foreach (var body in ragdollBodies) body.isKinematic = !value;
    }

    public void EnableAnimator(bool value)
    {
        if (animatorToDisable.IsAlive()) animatorToDisable.enabled = value;
    }

    public void AddForceToRoot(Vector3 fromPos, float strength, ForceMode forceMode)
    {
        var root = ragdollBodies[0];
        if (!root.IsAlive()) return;
        root.AddForce(Away(root.position, fromPos) * strength, forceMode);
    }

    public void AddForceToRoot(Vector3 forceVector, ForceMode forceMode)
    {
        var root = ragdollBodies[0];
        if (root.IsAlive()) root.AddForce(forceVector, forceMode);
    }

    public void AddTorqueToRoot(Vector3 torqueVector, ForceMode forceMode)
    {
        var root = ragdollBodies[0];
        if (root.IsAlive()) root.AddTorque(torqueVector, forceMode);
    }

    public void AddForceToAll(Vector3 fromPos, float strength, ForceMode forceMode)
    {
        foreach (var body in ragdollBodies) body.AddForce(Away(body.transform.position, fromPos) * strength, forceMode);
    }

    public void AddForceToAll(Vector3 forceVector, ForceMode forceMode)
    {
        foreach (var body in ragdollBodies) body.AddForce(forceVector, forceMode);
    }

    public void AddTorqueToAll(Vector3 forceVector, ForceMode forceMode)
    {
        foreach (var body in ragdollBodies) body.AddTorque(forceVector, forceMode);
    }

    /// <summary>Unit direction from <paramref name="from"/> to <paramref name="position"/>; zero when they coincide, so no NaN reaches the physics scene.</summary>
    private static Vector3 Away(Vector3 position, Vector3 from)
    {
        var d = position - from;
        var length = d.Length();
        return length > 1e-6f ? d / length : Vector3.Zero;
    }
}
