using Blobworks.Platform.Cameras;
using Blobworks.Platform.Scene;
using Quill;

namespace Managers;

/// <summary>
/// Switches between the four camera rigs: exactly one is active after every call. Each switch can set how long
/// the main camera takes to blend into the new rig (a slow glide into the pool or the dresser, a quicker one back).
/// </summary>
public class CameraManager : SingletonBehaviour<CameraManager>
{
    public SceneObject followCam;
    public SceneObject poolCam;
    public SceneObject dresserCam;
    public SceneObject levelEndCam;

    /// <summary>The main camera's brain, whose blend time each switch sets; may be empty.</summary>
    public CameraBrain brain;
    public float followBlendTime = 0.8f;
    public float poolBlendTime = 1.2f;
    public float dresserBlendTime = 1.2f;
    public float levelEndBlendTime = 0.8f;

    /// <summary>The rig made active last.</summary>
    public SceneObject ActiveCam { get; private set; }

    public void ActivateFollowCam() => Activate(followCam, followBlendTime);
    public void ActivatePoolCam() => Activate(poolCam, poolBlendTime);
    public void ActivateDresserCam() => Activate(dresserCam, dresserBlendTime);
    public void ActivateLevelEndCam() => Activate(levelEndCam, levelEndBlendTime);

    // The chosen rig goes on before the others go off, so there is never a frame without a camera.
    private void Activate(SceneObject cam, float blendTime)
    {
        if (brain != null) brain.blendTime = blendTime;
        if (cam.IsAlive()) cam.SetActive(true);
        ActiveCam = cam;
        Deactivate(followCam, cam);
        Deactivate(poolCam, cam);
        Deactivate(dresserCam, cam);
        Deactivate(levelEndCam, cam);
    }

    private static void Deactivate(SceneObject other, SceneObject keep)
    {
        if (other != keep && other.IsAlive()) other.SetActive(false);
    }
}
