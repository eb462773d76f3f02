namespace Rackside.Engine.UI;

/// <summary>
/// A list of handlers a panel control calls. Handlers can be swapped at run time (RemoveAllListeners, then
/// AddListener); a spawned copy of a template gets its own list with handlers retargeted to the copy.
/// One faulty handler is logged and does not stop the others.
/// </summary>
[Serializable]
public class UiEvent
{
    private List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(call);
    }

    public void RemoveListener(Action call) => _listeners.Remove(call);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        // A handler may replace the handlers; the ones registered when the event fired all run.
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot)
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Log.Error("Exception in a panel handler: " + e);
            }
        }
    }
}

/// <summary>A handler list with one argument (a slider's value, a field's text).</summary>
[Serializable]
public class UiEvent<T>
{
    private List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(call);
    }

    public void RemoveListener(Action<T> call) => _listeners.Remove(call);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T arg)
    {
        if (_listeners.Count == 0) return;
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot)
        {
            try
            {
                l(arg);
            }
            catch (Exception e)
            {
                Log.Error("Exception in a panel handler: " + e);
            }
        }
    }
}

[Serializable]
public sealed class ButtonClickedEvent : UiEvent
{
}

[Serializable]
public sealed class SliderEvent : UiEvent<float>
{
}

[Serializable]
public sealed class ToggleEvent : UiEvent<bool>
{
}

[Serializable]
public sealed class InputFieldEvent : UiEvent<string>
{
}

[Serializable]
public sealed class ScrollRectEvent : UiEvent<System.Numerics.Vector2>
{
}
