using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Blobworks.Platform.Simulation;

// The rehearsal that grows the physics engine's contact bookkeeping while the scene is still empty.
public sealed partial class PhysicsWorld
{
    /// <summary>Shape pairs touching at once in the rehearsal: the character against the walls and ground around it, with room to spare.</summary>
    private const int REHEARSED_CONTACTS = 8;
    /// <summary>Made-up pairs in the rehearsal, enough to reach every shard of the engine's pair dictionary several times.</summary>
    private const int REHEARSED_PAIRS = 128;
    /// <summary>Moving bodies in the rehearsal: the character and a few more.</summary>
    private const int REHEARSED_BODIES = 4;
    private readonly RigidBody[] _rehearsalBodies = new RigidBody[REHEARSED_BODIES];
    // Keys far above any shape's.
    private const ulong REHEARSAL_ID = ulong.MaxValue - 2 * REHEARSED_PAIRS;
    private long _pairsRehearsed;

    /// <summary>
    /// The physics engine grows its contact bookkeeping (arbiters, islands, the solver's sorted lists, and the
    /// continuous collision's queries, hits and pairs) the first time bodies touch: 0.6–1 KB inside one tick
    /// of play. Here, while the scene is still empty, a few bodies of capsules drop fast (with continuous
    /// collision, as the game's bodies have it) onto static boxes far below the play space, are stepped until
    /// they rest and are removed: the bookkeeping keeps its size, and the arbiters and islands wait in the
    /// engine's pools for the first real touch.
    /// </summary>
    private void RehearseContacts()
    {
        var far = new JVector(0, -100_000f, 0);
        var ground = Jitter.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = far;
        // Bodies of capsules falling onto boxes, the shapes a character and its walls have; several of them, as
        // each body the continuous pass looks at in a tick has its own slot of hits.
        for (int b = 0; b < REHEARSED_BODIES; b++)
        {
            var body = _rehearsalBodies[b] = Jitter.CreateRigidBody();
            for (int i = 0; i < REHEARSED_CONTACTS; i++)
                body.AddShape(new TransformedShape(new CapsuleShape(0.4f, 0.5f), new JVector(i - REHEARSED_CONTACTS / 2f, 0, 0)), MassInertiaUpdateMode.Preserve);
            body.AffectedByGravity = false;
            body.EnableCcd = true;
            body.Position = far + new JVector(0, 1.8f + 0.1f * b, 1.2f * b - 2f);
            body.Velocity = new JVector(0, -60f, 0); // through the gap within one tick: the continuous pass catches it
        }
        for (int b = 0; b < REHEARSED_BODIES; b++)
            ground.AddShape(new TransformedShape(new BoxShape(REHEARSED_CONTACTS, 1f, 1f), new JVector(0, 0, 1.2f * b - 2f)), MassInertiaUpdateMode.Preserve);
        // The engine keeps its pairs in shards by key: pairs of made-up keys fill every shard once. They hold no
        // contact, so the first step drops them again, into the pool.
        for (int i = 0; i < REHEARSED_PAIRS; i++)
            Jitter.GetOrCreateArbiter(REHEARSAL_ID + (ulong)i, REHEARSAL_ID - 1, _rehearsalBodies[0], ground, out _);
        for (int i = 0; i < 3; i++) Jitter.Step(1f / 50f, false);
        for (int b = 0; b < REHEARSED_BODIES; b++)
        {
            Jitter.Remove(_rehearsalBodies[b]);
            _rehearsalBodies[b] = null;
        }
        Jitter.Remove(ground);
    }
}
