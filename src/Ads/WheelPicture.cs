namespace Engine.Ads;

/// <summary>The lucky wheel's picture as pixels: eight coloured pieces inside a rim around a pale hub, with soft edges.</summary>
public static class WheelPicture
{
    public const int Pieces = 8;

    public static readonly Color Paper = new(0.98f, 0.96f, 0.9f);

    private static readonly Color[] PieceColors =
    [
        new(0.95f, 0.3f, 0.35f), new(1f, 0.78f, 0.18f), new(0.3f, 0.75f, 0.45f), new(0.25f, 0.55f, 0.95f),
    ];

    /// <summary>Draws the wheel turned clockwise by <paramref name="turns"/> into a square of <paramref name="side"/> pixels of RGBA.</summary>
    public static void Draw(Span<byte> rgba, int side, Color rim, float turns = 0f)
    {
        var edge = 1.5f / side;
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var u = (x + 0.5f) / side - 0.5f;
                var v = 0.5f - (y + 0.5f) / side;
                var radius = MathF.Sqrt(u * u + v * v);
                // Angle clockwise from the top, as the wheel's pieces are counted.
                var turn = ((MathF.Atan2(u, v) / MathF.Tau - turns) % 1f + 1f) % 1f;
                var color = radius < 0.09f ? Paper
                    : radius < 0.43f ? PieceColors[(int)(turn * Pieces) % PieceColors.Length]
                    : rim;
                var alpha = Math.Clamp((0.5f - radius) / edge, 0f, 1f);
                var i = (y * side + x) * 4;
                rgba[i] = (byte)(color.R * 255f);
                rgba[i + 1] = (byte)(color.G * 255f);
                rgba[i + 2] = (byte)(color.B * 255f);
                rgba[i + 3] = (byte)(alpha * 255f);
            }
    }
}
