using System.Numerics;
using Engine;

namespace Trailers;

/// <summary>
/// One promoted game's trailer: a canvas built from the engine's interface shapes and animated by a
/// component on game time, so each frame at a fixed step is the same on every run.
/// </summary>
internal abstract class Trailer : Behaviour
{
    public const int Width = 360;
    public const int Height = 640;
    public const int FrameRate = 30;

    public static readonly Type[] Kinds = [typeof(ParcelPanicTrailer), typeof(LuckySpinTrailer), typeof(SkyCourierTrailer)];

    /// <summary>What the clip is called and how it is made.</summary>
    public abstract TrailerInfo Info { get; }

    /// <summary>Builds the picture under <paramref name="root"/>, a canvas of 1080 × 1920 units.</summary>
    protected abstract void Compose(RectTransform root);

    /// <summary>Moves the picture to game time <paramref name="time"/>.</summary>
    protected abstract void Animate(float time);

    /// <summary>Builds the trailer of type <paramref name="kind"/> in the current world.</summary>
    public static Trailer Build(Type kind)
    {
        var canvas = UiBuilder.Canvas("Trailer");
        var root = canvas.GameObject.GetComponent<RectTransform>()!;
        var trailer = (Trailer)canvas.GameObject.AddComponent(kind);
        UiBuilder.Panel(root.Transform, "Background", trailer.Info.Background);
        trailer.Compose(root);
        return trailer;
    }

    protected override void Update() => Animate(Time.GameTime);

    protected static Image Box(Transform parent, string name, Color color, Vector2 size, Vector2 position, float corner = 0f)
    {
        var image = UiBuilder.Image(parent, name, color, size, position);
        image.CornerRadius = corner;
        return image;
    }

    protected static Text Caption(Transform parent, string content, float size, Vector2 position, Color color, bool bold = true)
    {
        var text = UiBuilder.Text(parent, "Caption", content, size, new Vector2(1000f, size * 1.6f), position);
        text.Color = color;
        text.Bold = bold;
        return text;
    }

    /// <summary>0 before <paramref name="start"/>, 1 after <paramref name="start"/> + <paramref name="length"/>, eased in between.</summary>
    protected static float Phase(float time, float start, float length)
    {
        var t = Math.Clamp((time - start) / length, 0f, 1f);
        return 1f - (1f - t) * (1f - t);
    }
}

/// <param name="ClipName">The clip's file name without its extension.</param>
/// <param name="AndroidAppId">The promoted game's Android package id, whose store listing the panel opens.</param>
/// <param name="Seconds">The clip's length.</param>
/// <param name="Background">The colour behind the picture.</param>
/// <param name="PosterFrame">The frame saved as the poster: one that shows what the game is about.</param>
internal sealed record TrailerInfo(string ClipName, string AndroidAppId, float Seconds, Color Background, int PosterFrame);
