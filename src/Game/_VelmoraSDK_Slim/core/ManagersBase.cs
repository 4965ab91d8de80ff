using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// The registry of the main managers, so that other code can write Managers.Instance.Storage instead
/// of looking each one up. Its creation hook also applies the general settings' log switch.
/// </summary>
public class ManagersBase : Singleton<Managers>
{
    public bool IsHapticEnabled;
    public SplashScreenManager? SplashScreen;
    public RemoteSettingsManager? RemoteSettings;
    public StorageManager? Storage;
    public GameManager? GameManager;
    public iAPManager? iAPManager;
    public HapticManager? HapticManager;
    public InteractionManager? InteractionManager;
    public DataAsset[] DummyReferences = [];

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        var settings = GameSettings.Instance;
        if (settings is not null) Log.Enabled = settings.General.IsDebugEnabled;
    }

    /// <summary>Fills every empty reference with the first component of its type on this object or below.</summary>
    public virtual void Reset()
    {
        SplashScreen ??= GetComponentInChildren<SplashScreenManager>(includeInactive: true);
        RemoteSettings ??= GetComponentInChildren<RemoteSettingsManager>(includeInactive: true);
        Storage ??= GetComponentInChildren<StorageManager>(includeInactive: true);
        GameManager ??= GetComponentInChildren<GameManager>(includeInactive: true);
        iAPManager ??= GetComponentInChildren<iAPManager>(includeInactive: true);
        HapticManager ??= GetComponentInChildren<HapticManager>(includeInactive: true);
        InteractionManager ??= GetComponentInChildren<InteractionManager>(includeInactive: true);
    }

    public void ReloadScene() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);

    /// <summary>An editor convenience; nothing at run time.</summary>
    public void SelectGameSettings() { }

    public void SimulateLevelFailed() => Managers.Instance!.GameManager!.GameOver(true);

    public void SimulateLevelCompleted()
    {
        Managers.Instance!.GameManager!.LevelCompleted();
        Managers.Instance!.GameManager!.ResetLevel();
    }
}

public class Managers : ManagersBase;
