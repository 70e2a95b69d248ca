using System.Collections;
using Blobworks.Platform;
using Quill.Scripts.Helpers;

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
    }

    /// <summary>Maintenance: asks the publisher SDK to check its integration.</summary>
    public void Validate() => OutsideSdks.For(Engine).Publisher.ValidateIntegration();
}
