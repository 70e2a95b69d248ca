using System.Numerics;

namespace Blobworks.Platform;

/// <summary>
/// Sits on the main camera and puts it where the live virtual camera wants it, every late frame (after the
/// targets have moved). When the live rig changes, the camera blends from where it was to the new rig over
/// <see cref="blendTime"/> seconds with an ease in and out.
/// </summary>
public sealed class CameraBrain : Component
{
    public float blendTime = 0.8f;

    private Camera _camera;
    private VirtualCamera _live;
    private Vector3 _blendFromPosition;
    private Quaternion _blendFromRotation;
    private float _blendFromFov;
    private float _blendElapsed = float.PositiveInfinity;

    public VirtualCamera LiveCamera => _live;
    public bool IsBlending => _blendElapsed < blendTime;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate() => UpdateCamera(Time.deltaTime);

    /// <summary>Chooses the live rig and moves the camera for a frame of <paramref name="dt"/> seconds.</summary>
    public void UpdateCamera(float dt)
    {
        var rigs = VirtualCamera.Registry(Engine);
        VirtualCamera best = null;
        foreach (var r in rigs)
            if (best == null || r.priority > best.priority || (r.priority == best.priority && r.ActivationStamp > best.ActivationStamp))
                best = r;
        foreach (var r in rigs) r.Advance(dt);
        if (best == null) return;

        if (best != _live)
        {
            if (_live != null || _blendElapsed < blendTime)
            {
                _blendFromPosition = transform.position;
                _blendFromRotation = transform.rotation;
                _blendFromFov = _camera?.fieldOfView ?? best.fieldOfView;
                _blendElapsed = 0;
            }
            _live = best;
        }
        else _blendElapsed += dt;

        var pos = best.CurrentPosition;
        var rot = best.CurrentRotation;
        var fov = best.fieldOfView;
        if (_blendElapsed < blendTime && blendTime > 0)
        {
            var t = Math.Clamp(_blendElapsed / blendTime, 0, 1);
            t = t * t * (3 - 2 * t);
            pos = Vector3.Lerp(_blendFromPosition, pos, t);
            rot = Quaternion.Slerp(_blendFromRotation, rot, t);
            fov = _blendFromFov + (fov - _blendFromFov) * t;
        }
        transform.SetPositionAndRotation(pos, rot);
        if (_camera != null) _camera.fieldOfView = fov;
    }
}
