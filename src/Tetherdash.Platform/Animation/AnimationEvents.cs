namespace Tetherdash.Platform;

/// <summary>
/// A component on an animator's object that handles clip events. The animator asks it once, when it
/// binds, to put its handlers into the table by event name; a copied object's animator asks the copies,
/// so the handlers always belong to the right instance.
/// </summary>
public interface IAnimationEventReceiver
{
    void RegisterAnimationEvents(AnimationEventTable events);
}

/// <summary>Handlers of clip events by name, filled by the receivers of one animator.</summary>
public sealed class AnimationEventTable
{
    readonly Dictionary<string, Action> _handlers = new(StringComparer.Ordinal);

    /// <summary>Adds a handler for <paramref name="eventName"/>; several receivers may handle one event.</summary>
    public void Add(string eventName, Action handler)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        _handlers[eventName] = _handlers.TryGetValue(eventName, out var existing) ? existing + handler : handler;
    }

    public bool Handles(string eventName) => _handlers.ContainsKey(eventName);

    /// <summary>Calls the handlers of <paramref name="eventName"/>; false when nobody handles it.</summary>
    public bool Invoke(string eventName)
    {
        if (!_handlers.TryGetValue(eventName, out var handler)) return false;
        handler();
        return true;
    }

    internal void Clear() => _handlers.Clear();
}
