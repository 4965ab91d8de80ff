using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// Base of the framework's managers: the first instance created (or found) registers itself as the one
/// instance of T, reachable from anywhere through <see cref="Instance"/>; a later duplicate destroys its
/// own object. A destroyed instance counts as absent.
/// </summary>
public class Singleton<T> : Behaviour where T : Component
{
    private static T? s_Instance;

    /// <summary>While true the accessor creates no new instance; nothing in this game sets it.</summary>
    protected static bool applicationIsQuitting;

    /// <summary>When true the manager's object survives scene loads.</summary>
    public bool DontDestroyLoad;

    /// <summary>Set when this instance lost the registration to an earlier one and destroyed its object.</summary>
    protected bool m_IsDestroyed;

    static Singleton()
    {
        StaticState.Register(() =>
        {
            s_Instance = null;
            applicationIsQuitting = false;
        });
    }

    /// <summary>The registered T; found in the loaded scenes or created when absent.</summary>
    public static T? Instance
    {
        get
        {
            if (s_Instance.IsAlive()) return s_Instance;
            s_Instance = EngineObject.FindFirstObjectByType<T>();
            if (s_Instance is not null) return s_Instance;
            if (applicationIsQuitting) return null;

            var holder = new GameObject();
            s_Instance = (T)holder.AddComponent(typeof(T));
            holder.Name = "[Singleton] " + typeof(T).FullName;
            return s_Instance;
        }
    }

    /// <summary>True when no live instance is registered; never searches or creates.</summary>
    public static bool IsInstanceNull => !s_Instance.IsAlive();

    protected override void Awake()
    {
        if (!s_Instance.IsAlive())
        {
            s_Instance = GetComponent<T>();
        }
        else if (!ReferenceEquals(s_Instance, this))
        {
            m_IsDestroyed = true;
            Destroy(GameObject);
            return;
        }
        if (DontDestroyLoad) setDontDestroyOnLoad();
        OnAwakeEvent();
    }

    /// <summary>Runs at the end of the creation step of the surviving instance only.</summary>
    protected virtual void OnAwakeEvent() { }

    protected void setDontDestroyOnLoad()
    {
        DontDestroyLoad = true;
        if (Transform.Parent is not null) Transform.SetParent(null);
        DontDestroyOnLoad(GameObject);
    }
}
