/*
 * Passes a focus call on to each data section, which may refresh itself through its override of an
 * empty base method.
 */
namespace VelmoraSDKSlim;

/// <summary>Data of the editor tooling; nothing here runs in the game.</summary>
public class GameSettingsData : SingletonScriptableObject<GameSettingsData>
{
    public SyncData SyncData = new();
    public AnalyticsData AnalyticsData = new();

    public void OnFocus()
    {
        SyncData.OnFocus();
        // AnalyticsData overrides nothing, so this call does nothing at present.
        AnalyticsData.OnFocus();
    }
}

public interface IFocus
{
    void OnFocus();
}

public class BaseData : IFocus
{
    public virtual void OnFocus() { }

    public virtual void SelectScriptableObject() { }
}

public class AnalyticsData : BaseData;

public class SyncData : BaseData
{
    public string SDKPath = string.Empty;
    public string DestPath = string.Empty;
    public string? FileObject;
    public List<string> FilesListPath = [];

    /// <summary>
    /// Replaces DestPath with the process's working directory on each focus, so a value set by hand
    /// lasts only until then.
    /// </summary>
    public override void OnFocus() => DestPath = Directory.GetCurrentDirectory();
}

public class PluginsVersion : SingletonScriptableObject<PluginsVersion>
{
    public float Version = 0.1f;
}
