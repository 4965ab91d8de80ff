using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// Base of the settings assets: the one asset of T shipped in the resources folder, loaded on first
/// use. While none is found the accessor keeps looking on later calls.
/// </summary>
public abstract class SingletonScriptableObject<T> : DataAsset where T : SingletonScriptableObject<T>
{
    private static T? _instance;

    static SingletonScriptableObject()
    {
        StaticState.Register(() => _instance = null);
    }

    public static T? Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            var found = Resources.LoadAll<T>("");
            if (found.Length > 0 && found[0].IsAlive()) _instance = found[0];
            return _instance;
        }
    }
}
