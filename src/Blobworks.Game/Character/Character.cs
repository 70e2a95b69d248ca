using Blobworks.Platform.Scene;
using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Simulation;
using Managers;
using Quill;
using Quill.Helpers;

namespace CharacterScripts;

/// <summary>
/// The player character's hub: reads the joystick every frame, holds the behaviours on its scene object and
/// hands each new level to all of them. It lives for the whole run and keeps its state between levels.
/// </summary>
public class Character : QuillBehaviour
{
    public CollisionEventBroadcaster[] bodyCollisionBroadcasters = Array.Empty<CollisionEventBroadcaster>();
    public string horizontal = InputState.Horizontal;
    public string vertical = InputState.Vertical;
    public float endInteractThreshold = 0.5f;

    public Body PhysicsBody { get; private set; }
    public Volume BodyShape { get; private set; }

    /// <summary>This frame's joystick reading: x from the horizontal axis, y from the vertical one.</summary>
    public Vector2 Input { get; private set; }

    public CharacterMovement Movement { get; private set; }
    public CharacterAnimations Animations { get; private set; }
    public CharacterUpgradeHandler UpgradeHandler { get; private set; }
    public CharacterBlobHandler BlobHandler { get; private set; }
    public CharacterTransactionHandler TransactionHandler { get; private set; }
    public CharacterPaymentHandler PaymentHandler { get; private set; }
    public CharacterTutorialHandler TutorialHandler { get; private set; }
    public CharacterInteractionHandler InteractionHandler { get; private set; }
    public CharacterSkinHandler SkinHandler { get; private set; }
    public bool Won { get; private set; }

    private CharacterBehaviour[] _allCharacterBehaviours = Array.Empty<CharacterBehaviour>();

    /// <summary>The level being played, as last handed over by <see cref="Init"/>.</summary>
    public Level CurrentLevel { get; private set; }

    private int _requestedBlobType = 1;

    /// <summary>The blob type the gun collects: the blob handler's, or the statue's last request without one.</summary>
    public int ActiveBlobType => BlobHandler.IsAlive() ? BlobHandler.ActiveCollectType : _requestedBlobType;

    protected override void Awake()
    {
        base.Awake();
        PhysicsBody = GetComponent<Body>();
        BodyShape = GetComponent<Volume>();
        Movement = GetComponent<CharacterMovement>();
        Animations = GetComponent<CharacterAnimations>();
        UpgradeHandler = GetComponent<CharacterUpgradeHandler>();
        BlobHandler = GetComponent<CharacterBlobHandler>();
        TransactionHandler = GetComponent<CharacterTransactionHandler>();
        PaymentHandler = GetComponent<CharacterPaymentHandler>();
        TutorialHandler = GetComponent<CharacterTutorialHandler>();
        InteractionHandler = GetComponent<CharacterInteractionHandler>();
        SkinHandler = GetComponent<CharacterSkinHandler>();
        _allCharacterBehaviours = sceneObject.GetComponents<CharacterBehaviour>().ToArray();
    }

    /// <summary>The character stays in the level registry for the whole run: it is destroyed only when the game ends.</summary>
    protected override void OnDestroy() { }

    protected override void OnLevelInitialized() => Won = false;

    /// <summary>Hands the newly placed level to every behaviour, in component order.</summary>
    public void Init(Level level)
    {
        CurrentLevel = level;
        foreach (var behaviour in _allCharacterBehaviours) behaviour.Init(level);
    }

    /// <summary>The statue switched the blob type it asks for: the gun may collect only that type now.</summary>
    public void ChanceBlobType(int type)
    {
        _requestedBlobType = type;
        if (BlobHandler.IsAlive()) BlobHandler.ChangeBlobType(type);
    }

    public void OnWin()
    {
        if (Won) return;
        Won = true;
        if (GameManager.Instance.IsAlive()) GameManager.Instance.LevelFinished(true);
    }

    protected override void Update()
    {
        Input = new Vector2(Blobworks.Platform.Controls.Input.GetAxis(horizontal), Blobworks.Platform.Controls.Input.GetAxis(vertical));
        // Pushing the stick past the threshold walks the character out of the pool or off the skin stand.
        if (InteractionHandler != null && InteractionHandler.IsInteracting && Input.LengthSquared() > endInteractThreshold * endInteractThreshold)
            InteractionHandler.EndInteraction();
    }
}
