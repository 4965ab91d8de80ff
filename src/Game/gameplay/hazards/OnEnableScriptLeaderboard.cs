/*
 * Raises designer-bound events when the component is enabled or disabled, and offers public
 * methods for other callers to raise the completion event, wake a body and animator, or switch the
 * component off.
 */
using Engine;

namespace RopeDelivery;

/// <summary>Relays its enable and disable, after a delay, to designer-bound event lists.</summary>
public class OnEnableScriptLeaderboard : Behaviour
{
    public float DelayTime;
    public UiEvent InvokeFunc = new();
    public UiEvent InvokeDisFunc = new();
    public UiEvent OnAnimCompleteEvent = new();

    protected override void OnEnable() => Invoke(nameof(InvokeStart), DelayTime);

    /// <summary>
    /// Unlike the enable event, this one is raised at once, without DelayTime.
    /// </summary>
    protected override void OnDisable() => InvokeDisFunc.Invoke();

    public void InvokeStart() => InvokeFunc.Invoke();

    public void OnCompleteScene() => OnAnimCompleteEvent.Invoke();

    public void RigidBodyOn() => Invoke(nameof(WaitFor), 0.5f);

    /// <summary>
    /// Runs 0.5 s after RigidBodyOn; an object lacking the body or the animator just skips that
    /// half.
    /// </summary>
    public void WaitFor()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = false;
        var animator = GetComponent<Animator>();
        if (animator is not null) animator.Enabled = true;
    }

    public void DestroyObject() => Enabled = false;
}
