using Blobworks.Platform.Controls;
using Blobworks.Platform.Scene;

namespace Quill
{
    /// <summary>
    /// A debug driver: the number keys 1 to 4 switch four prepared objects. Key 1 activates the first, key 2
    /// deactivates the second, keys 3 and 4 activate the third and fourth; no key undoes another's switch.
    /// </summary>
    public class CTRCanvasController : Component
    {
        public SceneObject ActivateOne;
        public SceneObject ActivateTwo;
        public SceneObject ActivateThree;
        public SceneObject ActivateFour;

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Alpha1) && ActivateOne.IsAlive()) ActivateOne.SetActive(true);
            if (Input.GetKeyDown(KeyCode.Alpha2) && ActivateTwo.IsAlive()) ActivateTwo.SetActive(false);
            if (Input.GetKeyDown(KeyCode.Alpha3) && ActivateThree.IsAlive()) ActivateThree.SetActive(true);
            if (Input.GetKeyDown(KeyCode.Alpha4) && ActivateFour.IsAlive()) ActivateFour.SetActive(true);
        }
    }
}
