using Blobworks.Platform.Scene;
using System.Reflection;

namespace Blobworks.Platform.Runtime;

// The components' frame hooks (update, physics tick, late update), kept in lists run in order, and the guard every hook runs inside.
public sealed partial class Engine
{
    private readonly HookList _updaters = new(HookKind.Update);
    private readonly HookList _fixedUpdaters = new(HookKind.FixedUpdate);
    private readonly HookList _lateUpdaters = new(HookKind.LateUpdate);

    private static void Guard(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { Log.Error($"{what} of {c} failed: {e}"); }
    }

    private enum HookKind { Update, FixedUpdate, LateUpdate }

    /// <summary>
    /// Components with one frame hook, run in order. Each component knows its slot, so a removal leaves a
    /// hole in constant time; holes are closed in one sweep before the next pass.
    /// </summary>
    private sealed class HookList
    {
        private readonly HookKind _kind;
        private Component[] _items = new Component[64];
        private int _count;
        private bool _holes;
        private int _running;

        public HookList(HookKind kind) => _kind = kind;

        private ref int Slot(Component c)
        {
            if (_kind == HookKind.Update) return ref c.UpdateSlot;
            if (_kind == HookKind.FixedUpdate) return ref c.FixedUpdateSlot;
            return ref c.LateUpdateSlot;
        }

        public void Add(Component c)
        {
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
            Slot(c) = _count;
            _items[_count++] = c;
        }

        public void Remove(Component c)
        {
            ref var slot = ref Slot(c);
            var i = slot;
            slot = -1;
            if (i < 0 || i >= _count || _items[i] != c) return;
            _items[i] = null;
            _holes = true;
        }

        public void Run(Action<Component> hook)
        {
            if (_holes && _running == 0) Compact();
            _running++;
            try
            {
                var n = _count; // components added during the pass wait for the next one
                for (int i = 0; i < n; i++)
                {
                    var c = _items[i];
                    if (c == null || !c.Started || !c.isActiveAndEnabled || c.IsDestroyPending) continue;
                    try { hook(c); }
                    catch (Exception e) { Log.Error($"frame hook of {c} failed: {e}"); }
                }
            }
            finally
            {
                _running--;
            }
            if (_holes && _running == 0) Compact();
        }

        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var c = _items[r];
                if (c == null) continue;
                Slot(c) = w;
                _items[w++] = c;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = false;
        }
    }
}

[Flags]
internal enum Hooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

/// <summary>Which frame hooks a component type overrides, found once per type.</summary>
internal static class HookMask
{
    // Read for every component added (thousands for a level), from the engines of any thread: no lock to read.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks Of(Type type) => Cache.TryGetValue(type, out var h) ? h : Cache.GetOrAdd(type, Find(type));

    private static Hooks Find(Type type)
    {
        var h = Hooks.None;
        if (Overrides(type, "Update")) h |= Hooks.Update;
        if (Overrides(type, "FixedUpdate")) h |= Hooks.FixedUpdate;
        if (Overrides(type, "LateUpdate")) h |= Hooks.LateUpdate;
        return h;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Components are classes of the game's own assemblies, which the Play build keeps whole (TrimmerRootAssembly), so their frame hooks are all there.")]
    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
