using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// The end-of-level panel: its button reads NEXT after a win and TRY AGAIN after a loss (the same level again), and its
/// showing is what asks for the interstitial, after a win no sooner than <see cref="WinFirstSeconds"/> after the win
/// banner came up, so the banner, the confetti and the won sat have the screen first. A panel put away before then
/// asks for nothing.
/// </summary>
public class LevelEndPanel : Behaviour
{
    public const float WinFirstSeconds = 1.5f;

    public Text? ButtonLabel;

    /// <summary>Designer-set: the button's label after a win and after a loss.</summary>
    public string WonLabel = "";
    public string LostLabel = "";

    public WinCelebration? Celebration;

    protected override void OnEnable()
    {
        var won = !Singleton<GameManager>.IsInstanceNull && Singleton<GameManager>.Instance!.Win;
        ButtonLabel?.Content = won ? WonLabel : LostLabel;
        var since = won && Celebration is not null ? Time.GameTime - Celebration.ShownAt : float.PositiveInfinity;
        Invoke(nameof(AskForAdvert), Math.Max(0f, WinFirstSeconds - since));
    }

    protected override void OnDisable() => CancelInvoke(nameof(AskForAdvert));

    public void AskForAdvert() => HomeScreen.instance?.ShowInterstitial();
}
