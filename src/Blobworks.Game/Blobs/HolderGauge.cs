using System.Numerics;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;

namespace BlobScripts;

/// <summary>
/// A column of the carried type's colour that rises inside the holder's tank with the fill, so how full the
/// holder is reads at a glance from the camera's distance at any fill, beside the growing holder blob. It
/// follows the holder blob's fill and look every late frame; empty, it is hidden.
/// </summary>
public class HolderGauge : Component
{
    public BlobHolder holder;
    /// <summary>The column's renderer; its object is scaled in height from the tank's floor.</summary>
    public Renderer column;
    /// <summary>Height of the column when the holder is full, in the column's parent's units.</summary>
    public float fullHeight = 0.86f;
    /// <summary>Where the tank's floor is, in the column's parent's units.</summary>
    public float floor = -0.43f;
    /// <summary>How much of the type's colour shows through the tank.</summary>
    public float opacity = 0.6f;

    private readonly MaterialPropertyBlock _block = new();

    public float Height { get; private set; }

    protected override void LateUpdate()
    {
        if (holder == null || column == null) return;
        var fill = Math.Clamp(holder.FillAmount, 0f, 1f);
        Height = fullHeight * fill;
        var obj = column.sceneObject;
        if (Height <= 1e-3f) { if (obj.activeSelf) obj.SetActive(false); return; }
        if (!obj.activeSelf) obj.SetActive(true);
        var t = column.transform;
        t.localScale = new Vector3(t.localScale.X, Height, t.localScale.Z);
        t.localPosition = new Vector3(t.localPosition.X, floor + Height / 2, t.localPosition.Z);
        var colour = holder.Renderer != null ? holder.Renderer.DrawColor : Color.White;
        _block.SetColor(Shader.ColorId, colour with { a = opacity });
        column.SetPropertyBlock(_block);
    }
}
