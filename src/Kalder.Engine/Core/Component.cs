/*
 * Base for whatever is attached to a GameObject: it keeps only the link to its object and forwards
 * name, tag, transform and component lookups there, so these need the link to be set first.
 */
namespace Kalder.Engine.Core;

public abstract class Component : EngineObject
{
    /// <summary>Set by the engine when the component is attached.</summary>
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    /// <summary>
    /// Hides the inherited name: renaming a component renames its object, and with it what its
    /// sibling components report.
    /// </summary>
    public new string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag => gameObject.tag;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>
    /// Tolerates a component not yet attached, which prints an empty name before its type.
    /// </summary>
    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}
