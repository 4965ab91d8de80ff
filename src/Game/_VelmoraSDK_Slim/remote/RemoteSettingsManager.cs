using Engine;

namespace VelmoraSDKSlim;

public delegate void FirebaseRemoteConfigUpdatedEvent(bool i_IsUpdated);

/// <summary>
/// Turns the readiness of remote configuration into one class-wide event raised exactly once per run:
/// true when fresh values arrived in time, false when the time-out expired first.
/// </summary>
public class RemoteSettingsManager : Singleton<RemoteSettingsManager>
{
    private const string TimeoutCall = nameof(onFirebaseRemotConfigUpdatedCompletionDelayed);

    public static event FirebaseRemoteConfigUpdatedEvent OnFirebaseRemotConfigUpdated = NoOp;

    public float FirebaseRemoteConfigTimeout = 3.0f;
    public bool IgnoreRemoteConfigInEditor;
    private bool m_IsFirebaseRemoteCalled;

    static RemoteSettingsManager()
    {
        StaticState.Register(() => OnFirebaseRemotConfigUpdated = NoOp);
    }

    private static void NoOp(bool i_IsUpdated) { }

    protected override void OnAwakeEvent() => base.OnAwakeEvent();

    protected override void OnDisable() => base.OnDisable();

    protected override void OnEnable() { }

    /// <summary>The remote-configuration service is ready: wait for its fetch, at most the time-out.</summary>
    public void OnFirebaseInitialized() => Invoke(TimeoutCall, FirebaseRemoteConfigTimeout);

    public void SetProductionMode() { }

    public void SetTestMode() { }

    public void ClearPreferences() => Preferences.DeleteAll();

    /// <summary>The fetch's completion report; only the first report (or the time-out) is passed on.</summary>
    private void onFirebaseRemotConfigUpdatedCompletion(bool i_IsUpdated)
    {
        if (m_IsFirebaseRemoteCalled) return;
        m_IsFirebaseRemoteCalled = true;
        CancelInvoke(TimeoutCall);
        OnFirebaseRemotConfigUpdated(i_IsUpdated);
    }

    private void onFirebaseRemotConfigUpdatedCompletionDelayed() => onFirebaseRemotConfigUpdatedCompletion(false);

    /// <summary>
    /// Where a remote-configuration integration reports its fetch result, with the values it brought: they are kept
    /// (<see cref="RemoteValues"/>) whenever they come, before the readiness is passed on.
    /// </summary>
    internal void ReportFetchCompleted(bool i_IsUpdated, IReadOnlyDictionary<string, string>? i_Values = null)
    {
        if (i_Values is not null) RemoteValues.Apply(i_Values);
        onFirebaseRemotConfigUpdatedCompletion(i_IsUpdated);
    }
}
