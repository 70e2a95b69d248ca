using System.Numerics;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Tweening;

namespace Blobworks.Game.Effects;

/// <summary>
/// Makes its object grow into place with a little overshoot each time the component is switched on: the
/// "just built" moment of a building. It switches itself off when done, so the next switch-on plays again.
/// </summary>
public class PopIn : Component
{
    public float startScale = 0.3f;
    public float duration = 0.45f;

    private Vector3 _rest = Vector3.One;
    private bool _restKnown;

    protected override void OnEnable()
    {
        if (!_restKnown)
        {
            _rest = transform.localScale;
            _restKnown = true;
        }
        transform.DoKill();
        transform.localScale = _rest * startScale;
        transform.DoScale(_rest.X, duration).SetEase(Ease.OutBack).OnComplete(() => enabled = false);
    }
}
