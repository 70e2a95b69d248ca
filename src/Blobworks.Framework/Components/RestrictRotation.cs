using System.Numerics;
using Blobworks.Platform.Scene;

namespace Quill.Helpers;

/// <summary>Holds its object at a fixed orientation, in world space or relative to the parent, whatever the parent does.</summary>
public class RestrictRotation : Component
{
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 targetRotation = Vector3.Zero;
    public bool worldRotation = true;

    // After the frame's movement, so the object is upright when drawn.
    protected override void LateUpdate()
    {
        var rotation = EulerAngles.ToQuaternion(targetRotation);
        if (worldRotation) transform.rotation = rotation;
        else transform.localRotation = rotation;
    }
}
