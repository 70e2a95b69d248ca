using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;

namespace Managers;

/// <summary>Level templates played in order under one sky; an empty sky keeps the one before.</summary>
[Serializable]
public class LevelGroup
{
    public Template[] levels = [];
    public Material skybox;

    public int LevelCount => levels?.Length ?? 0;
}
