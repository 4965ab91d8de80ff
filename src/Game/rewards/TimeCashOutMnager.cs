using Engine;

namespace RopeDelivery;

/// <summary>
/// The withdraw cool-down. For now it only records that a cool-down was requested: the "Standby" mark
/// under <see cref="DataName"/> is what its countdown picks up once the network-time check is connected.
/// </summary>
public class TimeCashOutMnager : Behaviour
{
    public const string StandbyMark = "Standby";

    static TimeCashOutMnager() => StaticState.Register(() => instance = null);

    public static TimeCashOutMnager? instance;

    /// <summary>Preference key of the cool-down start.</summary>
    public string DataName = "CashOutCooldownStart";

    protected override void Awake() => instance = this;

    /// <summary>Begins a cool-down.</summary>
    public void rewardClicked()
    {
        Preferences.SetString(DataName, StandbyMark);
        Preferences.Save();
    }
}
