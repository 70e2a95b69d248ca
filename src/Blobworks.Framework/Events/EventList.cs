namespace Quill.Events;

/// <summary>A designer-wired list of handlers without arguments, invoked in the order they were added.</summary>
public sealed class EventList
{
    private readonly List<Action> _handlers = new();

    public int Count => _handlers.Count;
    public void AddListener(Action handler) => _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));
    public void RemoveListener(Action handler) => _handlers.Remove(handler);

    public void Invoke()
    {
        for (int i = 0; i < _handlers.Count; i++) _handlers[i]();
    }
}

/// <summary>A designer-wired list of handlers with one argument, invoked in the order they were added.</summary>
public sealed class EventList<T>
{
    private readonly List<Action<T>> _handlers = new();

    public int Count => _handlers.Count;
    public void AddListener(Action<T> handler) => _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));
    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);

    public void Invoke(T argument)
    {
        for (int i = 0; i < _handlers.Count; i++) _handlers[i](argument);
    }
}
