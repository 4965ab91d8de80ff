using System.Numerics;

namespace Game.Desktop.Showcase;

/// <summary>Where the showcase's controls sit, in canvas units (1080×1920, origin at the centre, y up); tests aim at them.</summary>
public static class ShowcaseLayout
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    public static readonly Vector2 NameFieldCentre = new(0f, -470f);
    public static readonly Vector2 NameFieldSize = new(760f, 110f);

    public static readonly Vector2 RopeSliderCentre = new(0f, -620f);
    public static readonly Vector2 RopeSliderSize = new(760f, 34f);

    public static readonly Vector2 DeliverButtonCentre = new(0f, -790f);
    public static readonly Vector2 DeliverButtonSize = new(560f, 150f);

    /// <summary>A window point of the 3D scene that no control covers: the sky above the ground, left of the pole.</summary>
    public static readonly Vector2 OpenSceneCentre = new(0f, 150f);
}
