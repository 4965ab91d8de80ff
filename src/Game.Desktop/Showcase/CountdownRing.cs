using Engine;

namespace Game.Desktop.Showcase;

/// <summary>Empties a radial image over <see cref="Period"/> seconds, again and again, with the seconds left in a label.</summary>
public sealed class CountdownRing : Behaviour
{
    private static readonly string[] Numbers = [.. Enumerable.Range(0, 100).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    public Image? Ring { get; set; }

    public Text? Label { get; set; }

    public float Period { get; set; } = 8f;

    protected override void Update()
    {
        var left = Period - Time.GameTime % Period;
        if (Ring is not null) Ring.FillAmount = left / Period;
        if (Label is not null) Label.Content = Numbers[Math.Clamp((int)MathF.Ceiling(left), 0, Numbers.Length - 1)];
    }
}
