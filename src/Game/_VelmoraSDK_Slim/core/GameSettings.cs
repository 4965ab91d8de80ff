/*
 * Groups the general settings into one section object per topic, each created with defaults so
 * that a new asset has no null section. Most sections only hold values. Two reach outside: the
 * general section opens the store listing through its own ids, and the remote settings section
 * passes reads and writes on to the Managers registry.
 */
namespace VelmoraSDKSlim;

/// <summary>The general settings asset. Most sections serve build-time tooling; the game reads a few fields.</summary>
public class GameSettings : SingletonScriptableObject<GameSettings>
{
    public GeneralEditor General = new();
    public WebToolsEditor WebTools = new();
    public ScreenshotsEditor Screenshots = new();
    public AdsMediationEditor AdsMediation = new();
    public RemoteSettingsEditor RemoteSettings = new();
    public AnalyticsEditor Analytics = new();
    public RateUsEditor RateUs = new();
    public SyncEditor Sync = new();
}

public class GeneralEditor
{
    /// <summary>Log output on (true) or off (false) from the registry's start.</summary>
    public bool IsDebugEnabled;
    public string GooglePlayId = string.Empty;
    public string AppStoreId = string.Empty;
    public string BundleIdentifier = string.Empty;
    public string GameName = string.Empty;
    public string Version = string.Empty;
    public int BuildNumber;

    /// <summary>Opens this game's store listing; nothing when the Android id is empty.</summary>
    public void OpenAppStoreURL() => Utils.OpenUrlStore(GooglePlayId, AppStoreId);
}

public class WebToolsEditor
{
    public bool IsWebToolsEnabled;
    public bool IsFeedbackEnabled;
    /// <summary>
    /// The limit, reward amount and currency have defaults, but the flags above and the reward flag
    /// start out false.
    /// </summary>
    public int FeedbackQuestionLimit = 3;
    public bool IsFeedbackRewardEnabled;
    public int FeedbackRewardAmount = 100;
    public string FeedbackRewardCurrency = "GEMS!";
}

public class ScreenshotsEditor;

public class AdsMediationEditor
{
    public string AndroidApplicationId = string.Empty;
    public string IosApplicationId = string.Empty;
}

public class RemoteSettingsEditor
{
    /// <summary>
    /// Nothing is stored here: the getter gives null while there is no Managers instance, and the
    /// setter then drops the value silently.
    /// </summary>
    public RemoteSettingsManager? RemoteSettingsManager
    {
        get => Managers.Instance?.RemoteSettings;
        set
        {
            var managers = Managers.Instance;
            if (managers is not null) managers.RemoteSettings = value;
        }
    }
}

public class AnalyticsEditor
{
    public string[] PluginFolders = [];
}

public class RateUsEditor
{
    /// <summary>
    /// Default level numbers for the popup, paired with the mode below, which defaults to level
    /// completion.
    /// </summary>
    public List<int> RateUsLevels = [6, 15, 25];
    public ePopupMode RateUsPopupMode = ePopupMode.LevelComplete;
}

public class SyncEditor;
