using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.Cameras;

/// <summary>
/// Sits on the main camera and puts it where the live virtual camera wants it, every late frame (after the
/// targets have moved). When the live rig changes, the camera blends from where it was to the new rig over
/// <see cref="blendTime"/> seconds with an ease in and out. During a blend it keeps looking at a focus that
/// slides from what the old view was centred on to what the new rig looks at, so even a half turn between
/// two rigs keeps the subject in view instead of sweeping across empty sky.
/// </summary>
public sealed class CameraBrain : Component
{
    public float blendTime = 0.8f;

    private Camera _camera;
    private VirtualCamera _live;
    private Vector3 _blendFromPosition;
    private Quaternion _blendFromRotation;
    private Vector3 _blendFromFocus;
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
                _blendFromFocus = FocusOf(transform.position, transform.rotation, null);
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
            var focus = Vector3.Lerp(_blendFromFocus, FocusOf(pos, rot, best), t);
            var slerped = Quaternion.Slerp(_blendFromRotation, rot, t);
            pos = Vector3.Lerp(_blendFromPosition, pos, t);
            var look = focus - pos;
            rot = look.LengthSquared() > 1e-6f ? Rotations.LookRotation(look, Vector3.UnitY) : slerped;
            fov = _blendFromFov + (fov - _blendFromFov) * t;
        }
        transform.SetPositionAndRotation(pos, rot);
        if (_camera != null) _camera.fieldOfView = fov;
    }

    /// <summary>
    /// What a pose looks at: the rig's look-at or follow target (along its view), else where its view meets
    /// the ground, else a point ahead.
    /// </summary>
    private static Vector3 FocusOf(Vector3 position, Quaternion rotation, VirtualCamera rig)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (rig?.lookAt != null) return rig.lookAt.position;
        if (rig?.follow != null)
        {
            var along = Vector3.Dot(rig.follow.position - position, forward);
            if (along > 0.1f) return position + forward * along;
        }
        if (forward.Y < -0.05f) return position + forward * (-position.Y / forward.Y);
        return position + forward * 10f;
    }
}
