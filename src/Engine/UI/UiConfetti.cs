using System.Numerics;

namespace Engine;

/// <summary>
/// A burst of confetti drawn by the user interface, over panels that world particles would sit behind. Each
/// flake is an image of <see cref="Texture"/> (its "main texture"; plain colour flakes without one) thrown up
/// from the element's centre, turning as it falls under gravity and fading at the end. The flakes are made
/// once and reused by every <see cref="Play"/>.
/// </summary>
public sealed class UiConfetti : Behaviour
{
    private static readonly Color[] Tints =
    [
        Color.White, new(1f, 0.85f, 0.45f), new(0.7f, 0.9f, 1f), new(1f, 0.75f, 0.85f), new(0.8f, 1f, 0.8f),
    ];

    private Flake[] _flakes = [];
    private float _age = float.PositiveInfinity;

    public Texture2D? Texture { get; set; }

    public int Count { get; set; } = 40;

    /// <summary>Seconds from the throw until the last flake has faded.</summary>
    public float Duration { get; set; } = 1.8f;

    public float FlakeSize { get; set; } = 56f;

    /// <summary>Canvas units per second squared.</summary>
    public float Gravity { get; set; } = 2600f;

    public bool IsPlaying => _age < Duration;

    public void Play()
    {
        if (_flakes.Length != Count) Build();
        _age = 0f;
        foreach (var flake in _flakes)
        {
            var angle = CosmeticRandom.Range(-MathF.PI * 0.45f, MathF.PI * 0.45f);
            var speed = CosmeticRandom.Range(1100f, 2000f);
            flake.Velocity = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * speed;
            flake.Spin = CosmeticRandom.Range(-540f, 540f);
            flake.Position = Vector2.Zero;
            flake.Turn = CosmeticRandom.Range(0f, 360f);
            flake.Image.Texture = Texture;
            flake.Image.Color = Tints[CosmeticRandom.Range(0, Tints.Length)];
            flake.Image.GameObject.SetActive(true);
            Place(flake);
        }
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        var step = Time.DeltaTime;
        _age += step;
        var fade = Math.Clamp((Duration - _age) / (Duration * 0.3f), 0f, 1f);
        foreach (var flake in _flakes)
        {
            flake.Velocity = new Vector2(flake.Velocity.X * (1f - 0.8f * step), flake.Velocity.Y - Gravity * step);
            flake.Position += flake.Velocity * step;
            flake.Turn += flake.Spin * step;
            flake.Image.Alpha = fade;
            Place(flake);
            if (!IsPlaying) flake.Image.GameObject.SetActive(false);
        }
    }

    private void Build()
    {
        foreach (var flake in _flakes) Destroy(flake.Image.GameObject);
        _flakes = new Flake[Count];
        for (var i = 0; i < Count; i++)
        {
            var image = UiBuilder.Image(Transform, "Flake " + (i + 1), Color.White, new Vector2(FlakeSize, FlakeSize));
            image.RaycastTarget = false;
            image.GameObject.SetActive(false);
            _flakes[i] = new Flake(image);
        }
    }

    private static void Place(Flake flake)
    {
        var rect = flake.Image.RectTransform;
        rect.AnchoredPosition = flake.Position;
        rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, flake.Turn);
    }

    private sealed class Flake(Image image)
    {
        public Image Image { get; } = image;
        public Vector2 Position;
        public Vector2 Velocity;
        public float Turn;
        public float Spin;
    }
}
