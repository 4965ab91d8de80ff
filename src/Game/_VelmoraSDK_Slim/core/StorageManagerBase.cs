using System.Globalization;
using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// The framework's facade over the preferences store: every value that outlives a run has a typed
/// property with a fixed key and default here, plus the derived counters (attempts, furthest level,
/// first attempt, days since install, seconds since the last advert) and the in-memory level and
/// per-run win and loss counters.
/// </summary>
public class StorageManagerBase : Singleton<StorageManager>
{
    public const string k_UnSet = "UnSet";
    public const string k_UnSetEpochTimeString = "1970-01-01 00:00:00";

    /// <summary>The key of the furthest level reached, which a new run resumes at.</summary>
    public const string HighScoreLevelKey = "HighScoreLevel";
    private const string k_DatePattern = "yyyy-MM-dd HH:mm:ss";

    public static readonly DateTime k_EpochDateTime = new(1970, 1, 1, 0, 0, 0);

    private int m_CurrentLevel;
    private int m_CurrentScore;
    private int m_GameOverSessionAttempts;
    private int m_GameWonSessionAttempts;
    private bool m_IsFirstAttempt = true;
    private int m_DummyTimeInt;
    private DateTime m_DummyDateTime;

    public int GameLaunchCount
    {
        get => Preferences.GetInt("GameLaunchCount", 0);
        set => Preferences.SetInt("GameLaunchCount", value);
    }

    public string DateInstalled
    {
        get => Preferences.GetString("DateInstalled", k_UnSet);
        set => Preferences.SetString("DateInstalled", value);
    }

    public int CurrentLevelAttempts
    {
        get => Preferences.GetInt("CurrentLevelAttempts", 0);
        protected set => Preferences.SetInt("CurrentLevelAttempts", value);
    }

    public int TotalAttempts
    {
        get => Preferences.GetInt("TotalAttempts", 0);
        private set => Preferences.SetInt("TotalAttempts", value);
    }

    public int HighScore
    {
        get => Preferences.GetInt("HighScore", 0);
        private set => Preferences.SetInt("HighScore", value);
    }

    public int HighScoreLevel
    {
        get => Preferences.GetInt(HighScoreLevelKey, 0);
        protected set => Preferences.SetInt(HighScoreLevelKey, value);
    }

    public bool IsSFXMuted
    {
        get => Preferences.GetInt("IsSFXMuted", 0) == 1;
        set => Preferences.SetInt("IsSFXMuted", value ? 1 : 0);
    }

    public bool IsMusicMuted
    {
        get => Preferences.GetInt("IsMusicMuted", 0) == 1;
        set => Preferences.SetInt("IsMusicMuted", value ? 1 : 0);
    }

    public bool IsVibrationOn
    {
        get => Preferences.GetInt("IsVibrationOn", 1) == 1;
        set => Preferences.SetInt("IsVibrationOn", value ? 1 : 0);
    }

    public bool RemovedAds
    {
        get => PreferenceBool.GetBool("RemovedAds", false);
        set => PreferenceBool.SetBool("RemovedAds", value);
    }

    public int TotalVideosWatched
    {
        get => Preferences.GetInt("TotalVideosWatched", 0);
        set => Preferences.SetInt("TotalVideosWatched", value);
    }

    public int TotalVideosWatchedInDay
    {
        get => Preferences.GetInt("TotalVideosWatchedInDay", 0);
        set => Preferences.SetInt("TotalVideosWatchedInDay", value);
    }

    public string LastRewardVideoTimeStampString
    {
        get => Preferences.GetString("LastRewardVideoTimeStampString", k_UnSetEpochTimeString);
        set => Preferences.SetString("LastRewardVideoTimeStampString", value);
    }

    public int TotalInterstitialsWatched
    {
        get => Preferences.GetInt("TotalInterstitialsWatched", 0);
        set => Preferences.SetInt("TotalInterstitialsWatched", value);
    }

    public int TotalInterstitialViewedInDay
    {
        get => Preferences.GetInt("TotalInterstitialViewedInDay", 0);
        set => Preferences.SetInt("TotalInterstitialViewedInDay", value);
    }

    public string LastInterstitialTimeStampString
    {
        get => Preferences.GetString("LastInterstitialTimeStampString", k_UnSetEpochTimeString);
        set => Preferences.SetString("LastInterstitialTimeStampString", value);
    }

    /// <summary>Index of the level being played (0-based); changing it zeroes the level's attempt count.</summary>
    public virtual int CurrentLevel
    {
        get => m_CurrentLevel;
        set
        {
            if (value != m_CurrentLevel) CurrentLevelAttempts = 0;
            m_CurrentLevel = value;
            if (HighScoreLevel < value) HighScoreLevel = value;
        }
    }

    public int CurrentScore
    {
        get => m_CurrentScore;
        set
        {
            m_CurrentScore = value;
            if (HighScore < value) HighScore = value;
        }
    }

    /// <summary>Levels lost for good since launch; each increase counts one attempt.</summary>
    public int GameOverSessionAttempts
    {
        get => m_GameOverSessionAttempts;
        set
        {
            if (value > m_GameOverSessionAttempts)
            {
                CurrentLevelAttempts += 1;
                TotalAttempts += 1;
                m_IsFirstAttempt = false;
            }
            m_GameOverSessionAttempts = value;
        }
    }

    /// <summary>Levels won since launch; wins change no stored counter.</summary>
    public int GameWonSessionAttempts
    {
        get => m_GameWonSessionAttempts;
        set
        {
            if (value > m_GameWonSessionAttempts) m_IsFirstAttempt = false;
            m_GameWonSessionAttempts = value;
        }
    }

    public bool IsFirstAttempt => m_IsFirstAttempt;

    /// <summary>Whole days since the install date; -1 when the stored date cannot be read.</summary>
    public int DateInstalledElapsedDays =>
        TryParseDate(DateInstalled, out var installed) ? (int)(DateTime.Now - installed).TotalDays : -1;

    public DateTime LastRewardVideoTimeStamp
    {
        get => TryParseDate(LastRewardVideoTimeStampString, out m_DummyDateTime) ? m_DummyDateTime : DateTime.MinValue;
        set => LastRewardVideoTimeStampString = FormatDate(value);
    }

    public DateTime LastInterstitialTimeStamp
    {
        get => TryParseDate(LastInterstitialTimeStampString, out m_DummyDateTime) ? m_DummyDateTime : DateTime.MinValue;
        set => LastInterstitialTimeStampString = FormatDate(value);
    }

    /// <summary>Seconds since the last rewarded video; never less than 1.</summary>
    public int TimeFromLastRewardVideo
    {
        get
        {
            m_DummyTimeInt = SecondsSince(LastRewardVideoTimeStamp);
            return m_DummyTimeInt > 1 ? m_DummyTimeInt : 1;
        }
    }

    /// <summary>Seconds since the last interstitial; int.MaxValue when the stamp lies in the future.</summary>
    public int TimeFromLastInterstitial
    {
        get
        {
            m_DummyTimeInt = SecondsSince(LastInterstitialTimeStamp);
            return m_DummyTimeInt > 0 ? m_DummyTimeInt : int.MaxValue;
        }
    }

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        GameLaunchCount += 1;
        if (DateInstalled == k_UnSet) DateInstalled = FormatDate(DateTime.Now);
        if ((DateTime.Now - LastRewardVideoTimeStamp).TotalDays >= 1.0)
        {
            LastRewardVideoTimeStamp = k_EpochDateTime;
            TotalVideosWatchedInDay = 0;
        }
        if ((DateTime.Now - LastInterstitialTimeStamp).TotalDays >= 1.0)
        {
            LastInterstitialTimeStamp = k_EpochDateTime;
            TotalInterstitialViewedInDay = 0;
        }
    }

    /// <summary>Deletes every key of the preferences store, not only this manager's.</summary>
    public void ClearPreferences() => Preferences.DeleteAll();

    /// <summary>A debug aid: opens the persistent data folder.</summary>
    public void OpenPersistentPath() => Application.OpenUrl("file://" + Application.PersistentDataPath);

    private static string FormatDate(DateTime value) => value.ToString(k_DatePattern, CultureInfo.InvariantCulture);

    private static bool TryParseDate(string text, out DateTime value) =>
        DateTime.TryParseExact(text, k_DatePattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    private static int SecondsSince(DateTime stamp)
    {
        var seconds = Math.Truncate((DateTime.Now - stamp).TotalSeconds);
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }
}

public class StorageManager : StorageManagerBase
{
    public int ExtendedVariableNonPersistent;

    public int ExtendedVariablePersistent
    {
        get => Preferences.GetInt("ExtendedVariablePersistent", 0);
        set => Preferences.SetInt("ExtendedVariablePersistent", value);
    }
}

/// <summary>A boolean kept in the preferences store as the int 1 or 0.</summary>
public static class PreferenceBool
{
    public static bool GetBool(string key, bool i_Default) => Preferences.HasKey(key) ? Preferences.GetInt(key) == 1 : i_Default;

    public static void SetBool(string key, bool state) => Preferences.SetInt(key, state ? 1 : 0);
}
