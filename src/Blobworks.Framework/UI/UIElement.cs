using Blobworks.Platform.Scene;

namespace Quill.UI
{
    /// <summary>
    /// One element of the UI framework: plain data held by <see cref="QuillUI"/>, pointing at the UI scene
    /// object it shows and hides. Start-up (<see cref="Initialize"/>) never touches visibility, so an element
    /// keeps the visibility its object was placed with until it is shown or hidden.
    /// </summary>
    [Serializable]
    public class UIElement
    {
        public SceneObject uIObject;
        public UIElementType uIElementType;

        public SceneObject UIObject { get => uIObject; set => uIObject = value; }
        public UIElementType UIElementType { get => uIElementType; protected set => uIElementType = value; }
        public bool IsShowing { get; private set; }
        public bool Initialized { get; private set; }

        /// <summary>Marks the element initialized; subclasses set their kind first.</summary>
        public virtual void Initialize() => Initialized = true;

        public virtual void Show()
        {
            IsShowing = true;
            if (uIObject.IsAlive()) uIObject.SetActive(true);
        }

        public virtual void Hide()
        {
            IsShowing = false;
            if (uIObject.IsAlive()) uIObject.SetActive(false);
        }
    }
}
