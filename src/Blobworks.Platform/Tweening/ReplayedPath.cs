using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.Tweening;

/// <summary>
/// The flight of one pooled object along a curved path, flown again and again with the same tween: the tween is
/// made with the object and every flight replays it, so pooled flights allocate nothing, the first included.
/// </summary>
public sealed class ReplayedPath
{
    private readonly Transform _target;
    private readonly PathTween _tween;

    /// <param name="waypoints">How many waypoints the flights' paths have: the tween and its buffers are made here, with the object.</param>
    public ReplayedPath(Transform target, Action onLanded, int waypoints = 2)
    {
        _target = target;
        _tween = PathTween.Prepared(target, waypoints);
        _tween.OnComplete(onLanded);
    }

    /// <summary>Puts the target at <paramref name="start"/> and flies it through <paramref name="path"/> in <paramref name="duration"/> seconds.</summary>
    public void Fly(Vector3 start, Vector3[] path, float duration)
    {
        _target.position = start;
        _tween.Restart(path, duration);
    }
}
