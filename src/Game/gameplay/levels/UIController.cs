using Engine;

namespace RopeDelivery;

/// <summary>The play gate: input is ignored while <see cref="CanPlay"/> is false.</summary>
public class UIController : Behaviour
{
    static UIController() => StaticState.Register(() => Instance = null);

    /// <summary>The last controller that ran its first-frame step.</summary>
    public static UIController? Instance { get; private set; }

    public bool CanPlay;
    public UiEvent Playagain = new();

    protected override void Start() => Instance = this;

    public void PlayGame(bool boo) => CanPlay = boo;

    public void CallPlayAgain() => Playagain.Invoke();
}
