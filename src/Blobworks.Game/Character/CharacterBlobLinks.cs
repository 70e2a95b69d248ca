using Blobworks.Platform;

namespace CharacterScripts;

/// <summary>The hub's link to the blob handler on its scene object.</summary>
public static class CharacterBlobLinks
{
    extension(Character character)
    {
        public CharacterBlobHandler BlobHandler => character.GetComponent<CharacterBlobHandler>();
    }
}

/// <summary>
/// Hands the blob type the hub was last asked for (the statue's request) on to the blob handler, once per
/// change, so the holder and the gun switch to it.
/// </summary>
public sealed class BlobTypeRelay : Component
{
    public Character character;
    public CharacterBlobHandler blobHandler;
    private int _relayed = -1;

    protected override void Update()
    {
        if (!character.IsAlive() || !blobHandler.IsAlive() || blobHandler.CollectedBlobDictionary == null) return;
        var requested = character.ActiveBlobType;
        if (requested == _relayed) return;
        _relayed = requested;
        blobHandler.ChangeBlobType(requested);
    }
}
