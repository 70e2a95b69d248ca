using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;

/// <summary>Holds a material reference for the designer; nothing reads it at run time.</summary>
public class ClippingPlane : Component
{
    public Material material;
}
