using System.Collections;
using Blobworks.Platform;
using Quill.Scripts.Helpers;
using Quill.UI;

namespace Quill.Helpers;

/// <summary>
/// The boot scene's component: starts the outside SDKs, gives them a bounded time to report ready and then
/// loads the game scene, ready or not, so a missing SDK can only delay the start.
/// </summary>
public sealed class Bootstrap : Component
{
    public const int GAME_SCENE_INDEX = 1;
    public const int MAX_WAITS = 8;
    public const float WAIT_SECONDS = 0.3f;
    /// <summary>How long the game scene takes to appear from under the boot screen.</summary>
    public const float GAME_FADE_IN_SECONDS = 0.8f;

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
        SceneLoader.LoadScene(GAME_SCENE_INDEX);
        // The boot screen is covered by the UI's fade image; the game scene appears from under it.
        if (QuillUI.Instance.IsAlive()) QuillUI.Instance.FadeToTransparent(GAME_FADE_IN_SECONDS, null);
    }

    /// <summary>Maintenance: asks the publisher SDK to check its integration.</summary>
    public void Validate() => OutsideSdks.For(Engine).Publisher.ValidateIntegration();
}
