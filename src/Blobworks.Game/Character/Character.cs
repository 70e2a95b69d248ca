using Quill;

namespace CharacterScripts;

/// <summary>
/// The player character's hub. The level flow hands it each new level and the blob type the statue asks for;
/// its behaviours (movement, collection, hand-over, payment) take these up.
/// </summary>
public class Character : QuillBehaviour
{
    /// <summary>The level being played, as last handed over by <see cref="Init"/>.</summary>
    public Level CurrentLevel { get; private set; }

    /// <summary>The blob type the statue asks for, as last switched.</summary>
    public int ActiveBlobType { get; private set; }

    public void Init(Level level) => CurrentLevel = level;

    public void ChanceBlobType(int type) => ActiveBlobType = type;
}
