using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;

namespace BlobScripts;

/// <summary>What one blob type looks like and is worth.</summary>
[Serializable]
public class BlobSettings
{
    /// <summary>The designer's name for the type (for messages and tools).</summary>
    public string name = "";
    /// <summary>The blobs' look, shared by every renderer of the type; its main colour is the type's colour.</summary>
    public Material material;
    /// <summary>The mark the type's blobs carry beside their colour (also set on the material).</summary>
    public SurfacePattern pattern;
    /// <summary>Coins the sell shop pays for one blob of this type.</summary>
    public int value = 1;
    /// <summary>The start colour given to the gun's particles when a blob of this type is collected; copied whole.</summary>
    public StartColor particleReferenceColor = new(Color.White);
}

/// <summary>The blob settings library: one entry per blob type, indexed by type. Type 0 is the gold blob.</summary>
public class BlobSettingsLibrary
{
    public const int GoldType = 0;
    public const int FirstColouredType = 1;

    public List<BlobSettings> blobSettings = new();

    public IReadOnlyList<BlobSettings> BlobSettings => blobSettings;
}
