using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace Game.Scenes;

/// <summary>
/// The first scene of a run: the studio splash fades out to reveal the loading screen, whose progress
/// bar follows the gameplay scene's loading; two seconds after it is done, and once the splash has
/// gone, the gameplay scene takes over.
/// </summary>
public static class StartScene
{
    public const string Name = "Loader";

    private static readonly Color Backdrop = new(0.99f, 0.76f, 0.25f);
    private static readonly Color Ink = new(0.2f, 0.16f, 0.12f);
    private static readonly Color Parcel = new(0.72f, 0.5f, 0.3f);
    private static readonly Color ParcelShade = new(0.6f, 0.41f, 0.24f);
    private static readonly Color Tape = new(0.93f, 0.82f, 0.6f);

    public static void Define() => SceneManager.Define(Name, Build);

    private static void Build()
    {
        var camera = new GameObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().BackgroundColor = Backdrop;

        var loader = BuildLoadingScreen();
        var splash = BuildSplash();
        // The game must not replace the splash half-way through its fade.
        loader.HoldSwitch = splash.ShowSplash;
        splash.OnSplashScreenShownFinished += () => loader.HoldSwitch = false;

        // The advertising owner starts with the run and stays for all of it; starting the advert layer
        // waits a frame so that the splash is on screen first.
        var advertising = new GameObject("HomeScreen");
        advertising.SetActive(false);
        advertising.AddComponent<HomeScreen>();
        camera.AddComponent<ActivateAfterFirstFrame>().Target = advertising;
    }

    private static Loader BuildLoadingScreen()
    {
        var canvas = UiBuilder.WindowCanvas("LoaderCanvas");
        var root = canvas.Transform;
        UiBuilder.Panel(root, "Background", Backdrop);
        ParcelIcon(root, new Vector2(0f, 260f), 300f);
        UiBuilder.Text(root, "Title", "ROPE DELIVERY", 120f, new Vector2(1000f, 160f), new Vector2(0f, -60f)).Color = Ink;
        UiBuilder.Text(root, "Caption", "Fling the parcel, earn a sat", 52f, new Vector2(1000f, 80f), new Vector2(0f, -190f)).Color = Ink.WithAlpha(0.75f);

        var bar = UiBuilder.Slider(root, "ProgressBar", new Vector2(760f, 44f), new Vector2(0f, 260f), new Vector2(0.5f, 0f),
            interactable: false, trackColor: Ink.WithAlpha(0.18f), fillColor: Ink);
        bar.GetComponent<Image>()!.CornerRadius = 22f;
        bar.FillRect!.GetComponent<Image>()!.CornerRadius = 22f;
        UiBuilder.Text(root, "Loading", "LOADING", 40f, new Vector2(600f, 60f), new Vector2(0f, 190f), new Vector2(0.5f, 0f)).Color = Ink.WithAlpha(0.6f);

        var holder = new GameObject("Loader");
        holder.SetActive(false);
        var loader = holder.AddComponent<Loader>();
        loader.SceneName = GameScene.Name;
        loader.Slider = bar;
        holder.SetActive(true);
        return loader;
    }

    private static SplashScreenManager BuildSplash()
    {
        var holder = new GameObject("SplashScreen");
        holder.SetActive(false);
        var splash = holder.AddComponent<SplashScreenManager>();
        splash.ShowSplash = true;

        var canvas = UiBuilder.WindowCanvas("SplashCanvas", sortOrder: 100);
        canvas.Transform.SetParent(holder.Transform);
        var background = UiBuilder.Panel(canvas.Transform, "SplashBackground", new Color(0.13f, 0.11f, 0.16f));

        var logo = UiBuilder.Image(background.Transform, "SplashLogo", new Color(0.19f, 0.17f, 0.23f), new Vector2(760f, 640f));
        logo.CornerRadius = 60f;
        logo.RaycastTarget = false;
        ParcelIcon(logo.Transform, new Vector2(0f, 90f), 260f);
        UiBuilder.Text(logo.Transform, "Studio", "VELMORA", 110f, new Vector2(700f, 130f), new Vector2(0f, -140f)).Color = Color.White;
        UiBuilder.Text(logo.Transform, "Games", "G A M E S", 48f, new Vector2(700f, 70f), new Vector2(0f, -235f)).Color = Backdrop;
        logo.GameObject.AddComponent<FadeWithImage>();

        holder.SetActive(true);
        return splash;
    }

    /// <summary>A parcel drawn from rounded rectangles: the box and its tape.</summary>
    private static void ParcelIcon(Transform parent, Vector2 position, float size)
    {
        var box = UiBuilder.Image(parent, "Parcel", Parcel, new Vector2(size, size * 0.8f), position);
        box.CornerRadius = size * 0.08f;
        box.RaycastTarget = false;
        var tape = UiBuilder.Image(box.Transform, "Tape", Tape, new Vector2(size * 0.2f, size * 0.8f));
        tape.RaycastTarget = false;
        var lid = UiBuilder.Image(box.Transform, "Lid", ParcelShade, new Vector2(size, size * 0.12f), new Vector2(0f, size * 0.34f));
        lid.RaycastTarget = false;
    }
}
