using Blobworks.Platform;
using Quill;

namespace Managers;

/// <summary>Switches between the four camera rigs: one is active at a time.</summary>
public class CameraManager : SingletonBehaviour<CameraManager>
{
    public SceneObject followCam;
    public SceneObject poolCam;
    public SceneObject dresserCam;
    public SceneObject levelEndCam;

    public void ActivateFollowCam() => Activate(followCam);
    public void ActivatePoolCam() => Activate(poolCam);
    public void ActivateDresserCam() => Activate(dresserCam);
    public void ActivateLevelEndCam() => Activate(levelEndCam);

    // The chosen rig goes on before the others go off, so there is never a frame without a camera.
    private void Activate(SceneObject cam)
    {
        if (cam.IsAlive()) cam.SetActive(true);
        foreach (var other in new[] { followCam, poolCam, dresserCam, levelEndCam })
            if (other != cam && other.IsAlive()) other.SetActive(false);
    }
}
