namespace Blobworks.Platform.Runtime;

// The services the frame steps: physics-tick systems and frame systems.
public sealed partial class Engine
{
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly List<IFrameSystem> _frameSystems = new();

    /// <summary>Adds a system stepped once per physics tick, after the components' physics-tick hooks.</summary>
    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedSystems.Add(system);
    public T GetFixedStepSystem<T>() where T : class, IFixedStepSystem
    {
        foreach (var s in _fixedSystems) if (s is T t) return t;
        return null;
    }

    /// <summary>Adds a system updated once per frame after the frame hooks (before timed routines).</summary>
    public void AddFrameSystem(IFrameSystem system) => _frameSystems.Add(system);
    public T GetFrameSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _frameSystems) if (s is T t) return t;
        return null;
    }
}

/// <summary>A service stepped once per physics tick (the physics world).</summary>
public interface IFixedStepSystem
{
    void Step(float dt);
}

/// <summary>A service updated once per frame after the components' frame hooks.</summary>
public interface IFrameSystem
{
    void FrameUpdate();
}
