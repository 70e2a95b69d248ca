namespace Blobworks.Platform.Runtime;

// The values this engine keeps for the EngineLocal facades.
public sealed partial class Engine
{
    // By the facades' slots; grown as facades are first used.
    private object[] _localSlots = new object[32];
    internal readonly object LocalSlotsGate = new();

    internal object LocalSlot(int slot)
    {
        var slots = _localSlots;
        return slot < slots.Length ? slots[slot] : null;
    }

    internal void SetLocalSlot(int slot, object value)
    {
        lock (LocalSlotsGate)
        {
            if (slot >= _localSlots.Length)
            {
                var grown = new object[Math.Max(slot + 1, _localSlots.Length * 2)];
                Array.Copy(_localSlots, grown, _localSlots.Length);
                _localSlots = grown;
            }
            _localSlots[slot] = value;
        }
    }
}
