using Blobworks.Platform;

/// <summary>Holds a material reference for the designer; nothing reads it at run time.</summary>
public class ClippingPlane : Component
{
    public Material material;
}
