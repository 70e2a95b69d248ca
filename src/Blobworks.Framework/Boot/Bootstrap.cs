using System.Collections;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Sdk;
using Quill.Scripts.Helpers;
using Quill.UI;

namespace Quill.Helpers;

/// <summary>
/// The boot scene's component: starts the outside SDKs, gives them a bounded time to report ready and then
/// loads the scene that follows the boot (<see cref="nextSceneIndex"/>), ready or not, so a missing SDK can only
/// delay the start.
/// </summary>
public sealed class Bootstrap : Component
{
    public const int MAX_WAITS = 8;
    public const float WAIT_SECONDS = 0.3f;
    /// <summary>How long the next scene takes to appear from under the boot screen.</summary>
    public const float FADE_IN_SECONDS = 0.8f;

    /// <summary>The build index of the scene the boot hands over to; the game sets its own.</summary>
    public int nextSceneIndex = 1;

    private int _waitCount;

    protected override void Start() => StartRoutine(Boot());

    private IEnumerator Boot()
    {
        var sdks = OutsideSdks.For(Engine);
        sdks.Analytics.Initialize();
        sdks.Social.Initialize();
        for (_waitCount = 0; _waitCount < MAX_WAITS; _waitCount++)
        {
            if (sdks.Social.IsInitialized && sdks.Publisher.IsInitialized) break;
            yield return BetterWaitForSeconds.WaitRealtime(WAIT_SECONDS);
        }
        SceneLoader.LoadScene(nextSceneIndex);
        // The boot screen is covered by the UI's fade image; the next scene appears from under it.
        if (QuillUI.Instance.IsAlive()) QuillUI.Instance.FadeToTransparent(FADE_IN_SECONDS, null);
    }

    /// <summary>Maintenance: asks the publisher SDK to check its integration.</summary>
    public void Validate() => OutsideSdks.For(Engine).Publisher.ValidateIntegration();
}
