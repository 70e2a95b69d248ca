using System.Numerics;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Blobworks.Game.Effects;

/// <summary>Floats its object up and down about where it was placed and turns it slowly, so a marker catches the eye.</summary>
public class Bobbing : Component
{
    public float height = 0.2f;
    /// <summary>Up-and-down cycles per second.</summary>
    public float frequency = 0.8f;
    /// <summary>Degrees per second about the up axis.</summary>
    public float spinSpeed = 45f;

    private Vector3 _rest;
    private bool _hasRest;

    protected override void Start()
    {
        _rest = transform.localPosition;
        _hasRest = true;
    }

    protected override void Update()
    {
        if (!_hasRest) return;
        var t = Time.timeAsDouble;
        var lift = (float)Math.Sin(t * frequency * 2 * Math.PI) * height;
        transform.localPosition = _rest + new Vector3(0, lift, 0);
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(t * spinSpeed % 360.0) * (MathF.PI / 180f));
    }
}
