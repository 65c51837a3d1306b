/*
 * Two events, without and with an argument, that run their callbacks in the order they were added.
 * Invoke works from a snapshot held in a reusable buffer, so a callback may add or remove
 * listeners while the loop runs; the change takes effect from the next Invoke.
 */
using Kalder.Engine.Core;
using Kalder.Engine.Services;

namespace Kalder.Engine.Gui;

/// <summary>
/// A list of callbacks. Listeners added in code belong to this object only: a copied component
/// (Instantiate) starts with none.
/// </summary>
[Serializable]
public class EngineEvent
{
    /// <summary>
    /// Stays null until the first AddListener. Duplicates are kept: a callback added twice runs
    /// twice, and RemoveListener takes out one entry per call.
    /// </summary>
    [NonSerialized] private List<Action>? listeners;
    [NonSerialized] private Action[] buffer = Array.Empty<Action>();

    public void AddListener(Action call) { if (call != null) (listeners ??= new()).Add(call); }
    public void RemoveListener(Action call) => listeners?.Remove(call);
    public void RemoveAllListeners() => listeners?.Clear();
    public int GetListenerCount() => listeners?.Count ?? 0;

    public void Invoke()
    {
        if (listeners == null || listeners.Count == 0) return;
        int n = listeners.Count;
        // Growing to double leaves room: 3 listeners allocate 6 slots, so up to 6 need no new
        // array.
        if (buffer.Length < n) buffer = new Action[n * 2];
        listeners.CopyTo(buffer);
        for (int i = 0; i < n; i++)
        {
            var a = buffer[i];
            // Clearing the slot keeps the buffer from holding a removed callback, and the objects
            // it captures, in memory.
            buffer[i] = null!;
            try { a(); }
            catch (Exception e)
            {
                // With rethrowExceptions set, the remaining listeners are not called; otherwise
                // the error is logged and the loop goes on.
                if (EngineCore.Current.rethrowExceptions) throw;
                Debug.LogError($"Interface callback failed: {e}");
            }
        }
    }
}

/// <summary>A list of callbacks taking one argument; see <see cref="EngineEvent"/>.</summary>
[Serializable]
public class EngineEvent<T>
{
    [NonSerialized] private List<Action<T>>? listeners;
    [NonSerialized] private Action<T>[] buffer = Array.Empty<Action<T>>();

    public void AddListener(Action<T> call) { if (call != null) (listeners ??= new()).Add(call); }
    public void RemoveListener(Action<T> call) => listeners?.Remove(call);
    public void RemoveAllListeners() => listeners?.Clear();
    public int GetListenerCount() => listeners?.Count ?? 0;

    public void Invoke(T value)
    {
        if (listeners == null || listeners.Count == 0) return;
        int n = listeners.Count;
        if (buffer.Length < n) buffer = new Action<T>[n * 2];
        // The array can be longer than the list, so the loop is bounded by n and not by
        // buffer.Length.
        listeners.CopyTo(buffer);
        for (int i = 0; i < n; i++)
        {
            var a = buffer[i];
            buffer[i] = null!;
            try { a(value); }
            catch (Exception e)
            {
                if (EngineCore.Current.rethrowExceptions) throw;
                Debug.LogError($"Interface callback failed: {e}");
            }
        }
    }
}
