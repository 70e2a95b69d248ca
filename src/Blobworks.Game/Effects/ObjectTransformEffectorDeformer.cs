using System.Numerics;
using Blobworks.Game.Effects;

/// <summary>
/// An effector group that moves its members: at full strength an affected member stands at its rest position
/// plus (<see cref="TranslateX"/>, <see cref="TranslateY"/>, <see cref="TranslateZ"/>), a displacement along
/// the world's axes. Crystals that sink into the ground as the character walks over them are one.
/// </summary>
public class ObjectTransformEffectorDeformer : EffectorGroupDeformer
{
    public float TranslateX;
    public float TranslateY = 1f;
    public float TranslateZ;

    /// <summary>The displacement in this object's space, for this tick.</summary>
    private Vector3 _localTranslation;

    protected override void TakeRestValues() { }

    protected override void BeginTick()
    {
        var t = transform;
        _localTranslation = t.InverseTransformPoint(t.position + new Vector3(TranslateX, TranslateY, TranslateZ));
    }

    protected override Vector3 RestValue(int i) => new(OriginalX[i], OriginalY[i], OriginalZ[i]);
    protected override Vector3 DisplacedValue(int i, float c) => RestValue(i) + c * _localTranslation;
    protected override Vector3 CurrentValue(int i) => originalObjects[i].localPosition;
    protected override void SetCurrentValue(int i, Vector3 value) => originalObjects[i].localPosition = value;
}
