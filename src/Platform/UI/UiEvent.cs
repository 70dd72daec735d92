/*
 * Holds callbacks that UI elements such as buttons, sliders and text fields run when clicked or
 * changed, in a plain and a one-value form.
 */
namespace Marbleton.Platform;

/// <summary>A list of listeners, called in the order they were added.</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    /// <summary>
    /// Drops only the first match, so a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    /// <summary>
    /// Loops over a snapshot, so a listener may add or remove listeners; that takes effect from the
    /// next Invoke.
    /// </summary>
    public void Invoke() { foreach (var l in listeners.ToArray()) l(); }
    internal UiEvent Copy() { var e = new UiEvent(); e.listeners.AddRange(listeners); return e; }
}

public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public void Invoke(T v) { foreach (var l in listeners.ToArray()) l(v); }
    /// <summary>
    /// Later adds and removes on either event leave the other's list alone.
    /// </summary>
    internal UiEvent<T> Copy() { var e = new UiEvent<T>(); e.listeners.AddRange(listeners); return e; }
}
