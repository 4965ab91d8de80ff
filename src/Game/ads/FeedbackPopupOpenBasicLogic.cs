using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// Opens once per listed level: yes when the current level is in <see cref="OpenOnLevels"/> and is not
/// the level it last said yes on. Only that last level is remembered, so coming back to a listed level
/// after another one asks again. With nothing stored the last level counts as 0.
/// </summary>
public class FeedbackPopupOpenBasicLogic : FeedbackPopupOpenLogicBase
{
    public const string LastLevelShownKey = "FeedbackPopupOpenBasicLogic_LastLevelShown";

    public List<int> OpenOnLevels = [];

    private int m_LastLevelShown
    {
        get => Preferences.GetInt(LastLevelShownKey, 0);
        set => Preferences.SetInt(LastLevelShownKey, value);
    }

    public override bool ShouldOpen()
    {
        var level = Managers.Instance?.Storage?.CurrentLevel ?? 0;
        if (!OpenOnLevels.Contains(level) || m_LastLevelShown == level) return false;
        m_LastLevelShown = level;
        return true;
    }
}
