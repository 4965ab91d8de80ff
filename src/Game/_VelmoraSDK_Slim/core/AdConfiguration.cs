using Engine;

namespace VelmoraSDKSlim;

/// <summary>One advertised game of the cross-promotion video.</summary>
public class AdConfiguration : DataAsset
{
    public bool IOS;
    public string IOSAppID = string.Empty;
    public bool Android;
    public string AndroidAppID = string.Empty;
    public string VideoClip = string.Empty;
}

/// <summary>A list of scene objects wrapped so that it can be a dictionary value.</summary>
public class GameObjectList
{
    public List<GameObject> List;

    public GameObjectList()
    {
        List = [];
    }

    public GameObjectList(List<GameObject> i_List)
    {
        List = i_List;
    }
}
