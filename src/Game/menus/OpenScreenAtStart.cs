using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>Opens one named menu screen when the scene starts, after the registry has listed every screen.</summary>
public class OpenScreenAtStart : Behaviour
{
    public string ScreenName = nameof(Screen_Welcome);

    protected override void Start() => Singleton<MenuManagerBase>.Instance!.OpenMenuScreen(ScreenName);
}
