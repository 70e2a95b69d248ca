using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Quill;
using Quill.Helpers;

namespace CharacterScripts;

/// <summary>
/// Base of the character's behaviours: they find the hub on their own scene object and, when asked to,
/// receive the trigger and collision notifications of the character's body through its broadcasters.
/// </summary>
public abstract class CharacterBehaviour : QuillBehaviour, ICollisionEventReceiver
{
    /// <summary>A logical on/off switch each behaviour honours in its own code (not the engine's enabled flag).</summary>
    public bool Enabled { get; set; } = true;

    public Character Character { get; protected set; }

    public List<BroadcasterData> Broadcasters { get; set; } = new();

    public bool _receiveCollisionEvents;

    public bool ReceiveCollisionEvents
    {
        get => _receiveCollisionEvents;
        set
        {
            foreach (var b in BodyBroadcasters())
            {
                if (value) b.AddReceiver(this);
                else b.RemoveReceiver(this);
            }
            _receiveCollisionEvents = value;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Character = GetComponent<Character>();
    }

    protected override void Start()
    {
        if (!_receiveCollisionEvents) return;
        foreach (var b in BodyBroadcasters()) b.AddReceiver(this);
    }

    protected override void OnDestroy()
    {
        foreach (var b in BodyBroadcasters()) b.RemoveReceiver(this);
        base.OnDestroy();
    }

    private CollisionEventBroadcaster[] BodyBroadcasters() =>
        Character.IsAlive() && Character.bodyCollisionBroadcasters != null
            ? Character.bodyCollisionBroadcasters
            : Array.Empty<CollisionEventBroadcaster>();

    /// <summary>Sets up the behaviour's per-level state; called for every newly placed level.</summary>
    public virtual void Init(Level level) { }

    public virtual void TriggerEnter(Volume other) { }
    public virtual void TriggerExit(Volume other) { }
    public virtual void TriggerStay(Volume other) { }
    public virtual void CollisionEnter(Collision other) { }
    public virtual void CollisionExit(Collision other) { }
    public virtual void CollisionStay(Collision other) { }
}
