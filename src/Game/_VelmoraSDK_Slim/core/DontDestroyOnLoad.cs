using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// Keeps its object alive across scene loads, once: a copy brought by a later load of the same scene
/// (same name and sibling index) destroys itself.
/// </summary>
public class DontDestroyOnLoad : Behaviour
{
    private static HashSet<string> s_Keys = [];

    private string m_Key = string.Empty;

    static DontDestroyOnLoad()
    {
        StaticState.Register(() => s_Keys = []);
    }

    protected override void Awake()
    {
        m_Key = string.Format("{0}_{1}", GameObject.Name, Transform.GetSiblingIndex());
        if (s_Keys.Contains(m_Key))
        {
            Destroy(GameObject);
            return;
        }
        s_Keys.Add(m_Key);
        EngineObject.DontDestroyOnLoad(GameObject);
    }
}
