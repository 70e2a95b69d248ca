using System.Numerics;
using Blobworks.Game.Effects;

/// <summary>
/// An effector group that scales its members: at full strength an affected member's local scale is its rest
/// scale plus (<see cref="ScaleX"/>, <see cref="ScaleY"/>, <see cref="ScaleZ"/>), or with
/// <see cref="UseAsMultiplier"/> its rest scale times them (the strength multiplies the whole product, so
/// under a fall-off that reaches 0 a member shrinks away). Grass that flattens under the character is one.
/// </summary>
public class ObjectScaleEffectorDeformer : EffectorGroupDeformer
{
    public float ScaleX;
    public float ScaleY = 1f;
    public float ScaleZ;
    /// <summary>The scale amounts multiply the rest scale instead of adding to it.</summary>
    public bool UseAsMultiplier;

    /// <summary>The members' local scales on the first frame.</summary>
    public float[] oriScaleX, oriScaleY, oriScaleZ;

    protected override void TakeRestValues()
    {
        int n = originalObjects.Length;
        oriScaleX = new float[n];
        oriScaleY = new float[n];
        oriScaleZ = new float[n];
        for (int i = 0; i < n; i++)
        {
            var s = originalObjects[i].localScale;
            oriScaleX[i] = s.X;
            oriScaleY[i] = s.Y;
            oriScaleZ[i] = s.Z;
        }
    }

    protected override Vector3 RestValue(int i) => new(oriScaleX[i], oriScaleY[i], oriScaleZ[i]);

    protected override Vector3 DisplacedValue(int i, float c)
    {
        var amounts = new Vector3(ScaleX, ScaleY, ScaleZ);
        return UseAsMultiplier ? c * (RestValue(i) * amounts) : RestValue(i) + c * amounts;
    }

    protected override Vector3 CurrentValue(int i) => originalObjects[i].localScale;
    protected override void SetCurrentValue(int i, Vector3 value) => originalObjects[i].localScale = value;
}
