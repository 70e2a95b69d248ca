using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.Cameras;

/// <summary>
/// A perspective camera looking along its transform's forward axis (+z), with y up. Screen positions are
/// pixels from the bottom-left corner of the window, y up.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 50f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;

    /// <summary>The current engine's main camera (see <see cref="MainOf"/>).</summary>
    public static Camera main => MainOf(Engine.Current);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera MainOf(Engine engine)
    {
        Camera first = null;
        foreach (var c in Registry(engine))
        {
            if (c.sceneObject.CompareTag(MainCameraTag)) return c;
            first ??= c;
        }
        return first;
    }

    private static List<Camera> Registry(Engine engine) => engine.Service(static _ => new List<Camera>());
    protected override void OnEnable() => Registry(Engine).Add(this);
    protected override void OnDisable() => Registry(Engine).Remove(this);

    public float aspect => (float)sceneObject.engine.Screen.width / sceneObject.engine.Screen.height;

    /// <summary>World to camera space: x right, y up, z the depth in front of the camera.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));

    /// <summary>The pixel position of a world point, with z the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = sceneObject.engine.Screen;
        return Project(WorldToCameraPoint(world), fieldOfView, screen.width, screen.height);
    }

    /// <summary>Perspective projection of a camera-space point to pixels (bottom-left origin).</summary>
    public static Vector3 Project(Vector3 cameraPoint, float fieldOfView, int width, int height)
    {
        var z = cameraPoint.Z;
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var aspect = (float)width / height;
        // Points behind the camera keep a sensible direction but are flagged by the negative depth.
        var d = MathF.Abs(z) < 1e-6f ? 1e-6f : MathF.Abs(z);
        var nx = cameraPoint.X / (d * tan * aspect);
        var ny = cameraPoint.Y / (d * tan);
        return new Vector3((nx + 1) * 0.5f * width, (ny + 1) * 0.5f * height, z);
    }

    /// <summary>The ray from the camera through a pixel (bottom-left origin).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 pixel)
    {
        var screen = sceneObject.engine.Screen;
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var nx = pixel.X / screen.width * 2 - 1;
        var ny = pixel.Y / screen.height * 2 - 1;
        var local = Vector3.Normalize(new Vector3(nx * tan * aspect, ny * tan, 1));
        return (transform.position, Vector3.Transform(local, transform.rotation));
    }

    /// <summary>Whether a sphere is at least partly inside the view (for culling).</summary>
    public bool SphereInView(Vector3 center, float radius) => View().Contains(center, radius);

    /// <summary>The view as it stands, to test many spheres against without working it out for each.</summary>
    public ViewVolume View()
    {
        var tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var tanX = tanY * aspect;
        return new ViewVolume(transform.position, Quaternion.Inverse(transform.rotation), nearClipPlane, farClipPlane,
            tanX, tanY, 1 / MathF.Sqrt(1 + tanX * tanX), 1 / MathF.Sqrt(1 + tanY * tanY));
    }
}

/// <summary>What a camera sees, taken at one moment: a culling sweep tests every renderer against one of these.</summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _position;
    private readonly Quaternion _toCamera;
    private readonly float _near, _far, _tanX, _tanY, _cx, _cy;

    internal ViewVolume(Vector3 position, Quaternion toCamera, float near, float far, float tanX, float tanY, float cx, float cy)
    {
        _position = position;
        _toCamera = toCamera;
        _near = near;
        _far = far;
        _tanX = tanX;
        _tanY = tanY;
        _cx = cx;
        _cy = cy;
    }

    /// <summary>Whether a sphere is at least partly inside the view.</summary>
    public bool Contains(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center - _position, _toCamera);
        if (p.Z + radius < _near || p.Z - radius > _far) return false;
        // Distance from the side planes, each through the camera position.
        if ((MathF.Abs(p.X) - p.Z * _tanX) * _cx > radius) return false;
        if ((MathF.Abs(p.Y) - p.Z * _tanY) * _cy > radius) return false;
        return true;
    }
}
