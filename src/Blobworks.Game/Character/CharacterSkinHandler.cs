using Blobworks.Platform.Scene;

namespace CharacterScripts;

/// <summary>The parts of the character that make up one skin.</summary>
[Serializable]
public class SkinData
{
    public SceneObject[] skinObjects = Array.Empty<SceneObject>();
    /// <summary>What the skin is called (for the headless report and the shop's sign).</summary>
    public string name = "";
}

/// <summary>
/// Shows exactly one of the character's skins. Every skin is hidden before the chosen one is shown, so a part
/// shared by two skins stays visible when either is worn.
/// </summary>
public class CharacterSkinHandler : CharacterBehaviour
{
    public SkinData[] skins = Array.Empty<SkinData>();

    public int CurrentSkinIndex { get; private set; }

    public SkinData CurrentSkin => skins.Length > 0 ? skins[CurrentSkinIndex] : null;

    /// <summary>Shows the skin at <paramref name="index"/>, wrapped into the skins (a negative index counts from the end).</summary>
    public void SetSkin(int index)
    {
        if (skins.Length == 0) return;
        CurrentSkinIndex = ((index % skins.Length) + skins.Length) % skins.Length;
        foreach (var skin in skins) Show(skin, false);
        Show(skins[CurrentSkinIndex], true);
    }

    public void NextSkin() => SetSkin(CurrentSkinIndex + 1);

    private static void Show(SkinData skin, bool value)
    {
        if (skin?.skinObjects == null) return;
        foreach (var part in skin.skinObjects)
            if (part.IsAlive()) part.SetActive(value);
    }
}
