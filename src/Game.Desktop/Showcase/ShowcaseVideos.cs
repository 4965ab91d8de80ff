using System.Numerics;
using Engine;
using RopeDelivery;

namespace Game.Desktop.Showcase;

/// <summary>
/// Two small screens above the scene that play the promotional videos which arrive as base64 text: on the
/// left the one the backend serves (fetched by <see cref="VideoAdPlayer"/>, its screen shown once the video
/// is ready), on the right the one carried inside the program (<see cref="VideoAdPlayerChunks"/>).
/// </summary>
public static class ShowcaseVideos
{
    public static readonly Vector2 ScreenSize = new(150f, 267f);

    public static void Build(Transform root)
    {
        var fetched = Screen(root, "VideoAdPlayer", "FROM THE SERVER", -420f, out var fetchedImage);
        var player = fetched.GameObject.AddComponent<VideoPlayer>();
        player.TargetImage = fetchedImage;
        fetched.GameObject.AddComponent<VideoAdPlayer>();
        // The screen is the component's first child: hidden until the video is ready.
        fetchedImage.GameObject.SetActive(false);

        var embedded = Screen(root, "VideoAdPlayerChunks", "IN THE PROGRAM", 420f, out var embeddedImage);
        var embeddedPlayer = embedded.GameObject.AddComponent<VideoPlayer>();
        embeddedPlayer.TargetImage = embeddedImage;
        embedded.GameObject.AddComponent<VideoAdPlayerChunks>().VideoPlayer = embeddedPlayer;
    }

    private static RectTransform Screen(Transform root, string name, string caption, float x, out Image screen)
    {
        var holder = UiBuilder.Element(root, name, ScreenSize + new Vector2(0f, 50f), new Vector2(x, 440f));
        screen = UiBuilder.Image(holder.Transform, "Screen", Color.White, ScreenSize, new Vector2(0f, 25f));
        screen.CornerRadius = 12f;
        screen.RaycastTarget = false;
        // A dark band under the caption, so it reads over the sky and the crane alike.
        var band = UiBuilder.Image(holder.Transform, "Band", new Color(0.08f, 0.1f, 0.16f, 0.7f), new Vector2(230f, 40f), new Vector2(0f, -ScreenSize.Y / 2f));
        band.CornerRadius = 20f;
        band.RaycastTarget = false;
        var label = UiBuilder.Text(band.Transform, "Caption", caption, 22f, new Vector2(220f, 36f));
        label.Bold = true;
        label.Color = Color.White;
        return holder;
    }
}
