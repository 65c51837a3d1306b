namespace Kalder.Engine.Core;

/// <summary>The store of templates and assets by path ("OpponentFormations/Formation3"), kept by the engine's services.</summary>
public static class Resources
{
    internal sealed class State
    {
        public readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    }
    private static Dictionary<string, object> assets => EngineServices.OfThread.resources.assets;
    private static Dictionary<string, Func<object>> factories => EngineServices.OfThread.resources.factories;

    public static void Register(string path, object asset)
    {
        assets[path] = asset;
        factories.Remove(path);
    }

    /// <summary>Registers an asset built on first use.</summary>
    public static void RegisterFactory(string path, Func<object> factory)
    {
        assets.Remove(path);
        factories[path] = factory;
    }

    /// <summary>Drops the asset or factory at the path (content that is no longer there after a reload).</summary>
    public static void Unregister(string path)
    {
        assets.Remove(path);
        factories.Remove(path);
    }

    public static bool Contains(string path) => assets.ContainsKey(path) || factories.ContainsKey(path);

    public static object? Load(string path)
    {
        if (assets.TryGetValue(path, out var a)) return a;
        if (factories.Remove(path, out var f))
        {
            var built = f();
            assets[path] = built;
            return built;
        }
        return null;
    }

    /// <summary>The asset at the path, or the component of that type on a template's root; null when absent.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var a = Load(path);
        return a switch
        {
            T t => t,
            GameObject go when typeof(Component).IsAssignableFrom(typeof(T)) => go.GetComponent<T>(),
            _ => null
        };
    }

    public static List<T> LoadAll<T>(string folder) where T : class
    {
        string prefix = folder.EndsWith('/') ? folder : folder + "/";
        var keys = assets.Keys.Concat(factories.Keys).Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Distinct().OrderBy(k => k, StringComparer.Ordinal).ToList();
        var list = new List<T>();
        foreach (var k in keys) if (Load<T>(k) is { } t) list.Add(t);
        return list;
    }

    public static IEnumerable<string> Paths => assets.Keys.Concat(factories.Keys).Distinct();

    public static void Clear() { assets.Clear(); factories.Clear(); }
}
