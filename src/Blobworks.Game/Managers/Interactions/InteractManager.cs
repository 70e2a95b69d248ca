using Blobworks.Platform.Scene;
using BuildingScripts;
using CharacterScripts;
using Quill;
using Quill.Helpers;
using UIScripts;

namespace Managers
{
    /// <summary>
    /// Connects the HUD's pool and skin buttons with the character's two interactions, and points the camera
    /// at each: the pool's rig while resting, the dresser's while trying skins on, the follow rig after.
    /// It keeps no interaction state; that is the character's interaction handler's.
    /// </summary>
    public class InteractManager : SingletonBehaviour<InteractManager>
    {
        public Pool pool;
        public SkinShop skinShop;

        private Action _onPoolClicked, _onSkinClicked;

        private static InGameUI Hud => GameManager.Instance.IsAlive() ? GameManager.Instance.InGameUI : null;
        private static CharacterInteractionHandler Handler =>
            GameManager.Instance.IsAlive() && GameManager.Instance.Character.IsAlive() ? GameManager.Instance.Character.InteractionHandler : null;
        private static CameraManager Cameras => CameraManager.Instance.IsAlive() ? CameraManager.Instance : null;

        protected override void Start()
        {
            _onPoolClicked = OnPoolButtonClicked;
            _onSkinClicked = OnSkinButtonClicked;
            Hud?.poolButton?.AddListener(_onPoolClicked);
            Hud?.skinButton?.AddListener(_onSkinClicked);
        }

        protected override void OnDestroy()
        {
            if (_onPoolClicked != null) Hud?.poolButton?.RemoveListener(_onPoolClicked);
            if (_onSkinClicked != null) Hud?.skinButton?.RemoveListener(_onSkinClicked);
            base.OnDestroy();
        }

        public void PoolAreaEntered() => Hud?.poolButton?.Show();
        public void PoolAreaExited() => Hud?.poolButton?.Hide();
        public void SkinAreaEntered() => Hud?.skinButton?.Show();
        public void SkinAreaExited() => Hud?.skinButton?.Hide();

        public void OnPoolButtonClicked()
        {
            var handler = Handler;
            if (handler == null || pool == null || handler.IsInteracting) return;
            handler.StartPoolInteraction(pool);
            Hud?.poolButton?.Hide();
            Cameras?.ActivatePoolCam();
        }

        public void OnSkinButtonClicked()
        {
            var handler = Handler;
            if (handler == null) return;
            if (handler.IsInteracting)
            {
                // Only the skin stand's own interaction changes skins; a tap from the pool does nothing.
                if (handler.CurrentInteraction is SkinShop && SkinManager.Instance.IsAlive()) SkinManager.Instance.NextSkin();
                return;
            }
            if (skinShop == null) return;
            handler.StartSkinInteraction(skinShop);
            Cameras?.ActivateDresserCam();
        }

        public void EndInteraction() => Cameras?.ActivateFollowCam();
    }
}
