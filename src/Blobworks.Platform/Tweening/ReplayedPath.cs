using System.Numerics;

namespace Blobworks.Platform;

/// <summary>
/// The flight of one pooled object along a curved path, flown again and again with the same tween: the first
/// flight makes the tween, every later one replays it, so pooled flights allocate nothing.
/// </summary>
public sealed class ReplayedPath
{
    private readonly Transform _target;
    private readonly Action _onLanded;
    private PathTween _tween;

    public ReplayedPath(Transform target, Action onLanded)
    {
        _target = target;
        _onLanded = onLanded;
    }

    /// <summary>Puts the target at <paramref name="start"/> and flies it through <paramref name="path"/> in <paramref name="duration"/> seconds.</summary>
    public void Fly(Vector3 start, Vector3[] path, float duration)
    {
        _target.position = start;
        if (_tween == null) _tween = (PathTween)_target.DoPath(path, duration).OnComplete(_onLanded);
        else _tween.Restart(path, duration);
    }
}
