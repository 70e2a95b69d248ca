using System.Numerics;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;

namespace CharacterScripts;

/// <summary>
/// Puts the guide on the character: a flat arrow on the ground that circles the character's feet and turns to
/// the next goal, drawn unlit in a bright colour so it shows on every ground, and the handler that aims it.
/// </summary>
public static class TutorialSetup
{
    /// <summary>How far in front of the character's centre the arrow lies.</summary>
    public const float ARROW_DISTANCE = 1.6f;

    private static readonly Material ArrowMaterial = new("Guide Arrow", new Color(1f, 0.86f, 0.15f), ShaderKind.Unlit);
    private static readonly Mesh ArrowMesh = MeshFactory.Combine("Guide Arrow",
        (MeshFactory.Box(new Vector3(0.34f, 0.08f, 0.9f)), Matrix4x4.CreateTranslation(0, 0, ARROW_DISTANCE)),
        (MeshFactory.Box(new Vector3(0.7f, 0.08f, 0.7f)),
            Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateScale(1f, 1f, 1.2f) * Matrix4x4.CreateTranslation(0, 0, ARROW_DISTANCE + 0.55f)));

    public static CharacterTutorialHandler Apply(Character character, Transform sellShopTarget, GiftPack gift)
    {
        var arrow = new SceneObject("Guide Arrow", character.transform);
        arrow.transform.localPosition = new Vector3(0, 0.12f, 0);
        arrow.AddComponent<MeshFilter>().sharedMesh = ArrowMesh;
        var renderer = arrow.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = ArrowMaterial;
        renderer.castShadows = false;
        // Hidden until the guide has somewhere to point.
        arrow.SetActive(false);
        return (CharacterTutorialHandler)character.sceneObject.AddComponent(new CharacterTutorialHandler
        {
            tutorialArrow = arrow.transform,
            sellShopTarget = sellShopTarget,
            giftTarget = gift,
        });
    }
}
