using System.Diagnostics;
using Engine;
using Game.Tests.Framework;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Tests.Ads;

/// <summary>
/// A headless run of the framework's managers with the promotion panel and the rate-us popup, on the
/// given launch of the game (earlier launches are run first in the same folder). Addresses the game
/// opens are recorded instead of handed to the system.
/// </summary>
public sealed class PromotionRun : IDisposable
{
    private readonly string _folder = TestFolders.New();
    private readonly FrameworkScene _scene;

    public PromotionRun(int launch, Action<CrossPromoVid>? configure = null)
    {
        for (var earlier = 1; earlier < launch; earlier++) new FrameworkScene(_folder).Dispose();
        CrossPromoVid? promo = null;
        RateUsPopUp? popup = null;
        _scene = new FrameworkScene(_folder, () =>
        {
            promo = PromotionCanvas.Build();
            configure?.Invoke(promo);
            // The end screen's button, shown and hidden as the level's end screen comes and goes.
            EndButton = new GameObject("EndButton");
            EndButton.SetActive(false);
            EndButton.AddComponent<PromotionAtLevelEnd>().Promotion = promo;
            popup = RateUsCanvas.Build();
        });
        Promo = promo!;
        Popup = popup!;
        Application.Use(new DesktopApplicationServices(Host.World, startProcess: start => Opened.Add(start.ArgumentList[0])));
        Host.Step();
    }

    public HeadlessHost Host => _scene.Host;

    public GameManager Game => _scene.Game;

    public StorageManager Storage => _scene.Storage;

    public CrossPromoVid Promo { get; }

    public RateUsPopUp Popup { get; }

    public GameObject EndButton { get; private set; } = null!;

    public List<string> Opened { get; } = [];

    public bool PanelShown => Promo.GameObject.ActiveSelf;

    public bool PopupShown => Popup.CanvasRoot!.GameObject.ActiveSelf;

    /// <summary>
    /// Raises one moment of the level loop through the state machine, shows or hides the end screen's button, or presses
    /// a panel button, then steps a frame.
    /// </summary>
    public void Do(char step)
    {
        switch (step)
        {
            case 'L': Game.ResetLevel(); break;
            case 'S': Game.LevelStarted(); break;
            case 'W': Game.LevelCompleted(); break;
            case 'F': Game.GameOver(true); break;
            case 'C': Promo.m_CloseBtn!.OnClick.Invoke(); break;
            case 'E': EndButton.SetActive(true); break;
            case 'H': EndButton.SetActive(false); break;
            default: throw new UnreachableException($"unknown step '{step}'");
        }
        Host.Step();
    }

    public void Dispose()
    {
        _scene.Dispose();
        TestFolders.Remove(_folder);
    }
}
