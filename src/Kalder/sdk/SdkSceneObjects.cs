using Kalder.Engine.Core;

namespace Kalder.Sdk;

/// <summary>The SDK stand-in's objects in the scene, each made once per engine core and kept across scene loads.</summary>
public sealed class SdkSceneObjects
{
    internal readonly Kept<SdkPump> pump = new();
    internal readonly Kept<AdPanel> adPanel = new();
    private readonly Dictionary<Type, object> viewSlots = new();

    /// <summary>The slot of one of the SDK's views, which the interface makes and keeps here.</summary>
    internal Kept<T> View<T>() where T : Behaviour =>
        (Kept<T>)(viewSlots.TryGetValue(typeof(T), out var slot) ? slot : viewSlots[typeof(T)] = new Kept<T>());

    /// <summary>One kept object and the core whose scene holds it: one left in an earlier core (a test's, a finished bot run's) is not handed out.</summary>
    internal sealed class Kept<T> where T : Behaviour
    {
        private T? kept;
        private EngineCore? core;

        /// <summary>The object of the current core, or null when it has none (or it was destroyed).</summary>
        public T? Get() => kept != null && EngineCore.HasCurrent && core == EngineCore.Current ? kept : null;

        public T Set(T obj)
        {
            (kept, core) = (obj, EngineCore.Current);
            return obj;
        }

        public void Forget(T obj)
        {
            if (kept == obj) kept = null;
        }
    }
}
