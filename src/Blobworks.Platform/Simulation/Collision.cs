using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.Simulation;

/// <summary>One point of a solid contact, in world space.</summary>
/// <param name="point">Where the two volumes touch.</param>
/// <param name="normal">Unit direction pointing away from the other volume, towards the receiving object.</param>
/// <param name="separation">Distance between the surfaces along the normal; negative while they overlap.</param>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

/// <summary>
/// What a receiving object learns about a solid contact: the other body and volume, up to
/// <see cref="MaxContacts"/> contact points and the relative velocity. With
/// <see cref="Physics.reuseCollisionCallbacks"/> set, one record per touching pair is refreshed every tick,
/// so keep the values, not the record.
/// </summary>
public sealed class Collision
{
    public const int MaxContacts = 8;

    private readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];

    /// <summary>The other volume's body; null when the other volume is static.</summary>
    public Body body { get; internal set; }

    /// <summary>The other volume.</summary>
    public Volume volume { get; internal set; }

    public SceneObject sceneObject => volume?.sceneObject;
    public Transform transform => volume?.sceneObject?.transform;

    /// <summary>The receiving object's velocity minus the other's, at the last tick.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    public int contactCount { get; private set; }
    public ReadOnlySpan<ContactPoint> contacts => _contacts.AsSpan(0, contactCount);
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)contactCount ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {contactCount} contact points.");

    internal void Reset(Body otherBody, Volume otherVolume, Vector3 relative)
    {
        body = otherBody;
        volume = otherVolume;
        relativeVelocity = relative;
        contactCount = 0;
    }

    internal void AddContact(in ContactPoint contact)
    {
        if (contactCount < MaxContacts) _contacts[contactCount++] = contact;
    }

    internal Collision Copy()
    {
        var c = new Collision { body = body, volume = volume, relativeVelocity = relativeVelocity, contactCount = contactCount };
        Array.Copy(_contacts, c._contacts, contactCount);
        return c;
    }
}
