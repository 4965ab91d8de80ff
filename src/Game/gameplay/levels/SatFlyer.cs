using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The won sat on its way to the balance: "+1 sat" pops up where the box was delivered, then flies along an arc into
/// the balance header's pill and shrinks into it (with no header it rises and fades). It is drawn on a dark pill of its
/// own, on a canvas above the header, and takes no presses. Its clock is game time, so it waits while the game stands
/// still.
/// </summary>
public class SatFlyer : Behaviour
{
    public const string Content = "+1 sat";

    public const float PopSeconds = 0.35f;
    public const float HoldSeconds = 0.15f;
    public const float FlightSeconds = 0.8f;
    public const float LandSeconds = 0.2f;
    public const float TotalSeconds = PopSeconds + HoldSeconds + FlightSeconds + LandSeconds;

    // How high the flight's arc bows above the straight line, and how far the sat rises with nowhere to land.
    private const float ArcHeight = 160f;
    private const float RiseWithoutHeader = 420f;
    private const float PillAlpha = 0.85f;

    public Image? Pill;
    public Text? Label;

    private Vector2 m_From;
    private Vector2 m_To;
    private bool m_ToHeader;
    private float m_Age = float.PositiveInfinity;
    private readonly Vector2[] m_Corners = new Vector2[4];

    /// <summary>True from <see cref="Play"/> until the sat has landed.</summary>
    public bool Flying => m_Age < TotalSeconds;

    /// <summary>Where the flight ends, in canvas units: the header's pill, or straight above the start without a header.</summary>
    public Vector2 Destination => m_To;

    /// <summary>Whether the flight ends in the balance header.</summary>
    public bool IntoHeader => m_ToHeader;

    /// <summary>Starts the flight from <paramref name="from"/>, in canvas units.</summary>
    public void Play(Vector2 from)
    {
        m_From = from;
        var balance = BalanceHeader.FindBalance();
        m_ToHeader = balance is not null;
        if (balance is not null)
        {
            balance.GetCanvasCorners(m_Corners);
            m_To = (m_Corners[0] + m_Corners[2]) * 0.5f;
        }
        else m_To = from + new Vector2(0f, RiseWithoutHeader);
        m_Age = 0f;
        Place();
    }

    protected override void Update()
    {
        if (!Flying) return;
        m_Age += Time.DeltaTime;
        // Landed: drawn fully clear rather than switched off, so a flight changes nothing in the scene.
        if (!Flying) Show(0f);
        else Place();
    }

    private void Show(float alpha)
    {
        Pill?.Alpha = alpha * PillAlpha;
        Label?.Alpha = alpha;
    }

    private void Place()
    {
        if (Pill is null) return;
        var flightStart = PopSeconds + HoldSeconds;
        float scale, alpha = 1f;
        Vector2 position;
        if (m_Age < flightStart)
        {
            scale = Easing.Evaluate(Ease.OutBack, Math.Min(1f, m_Age / PopSeconds));
            position = m_From;
        }
        else
        {
            var t = Math.Min(1f, (m_Age - flightStart) / FlightSeconds);
            var eased = Easing.Evaluate(Ease.InOutCubic, t);
            position = Vector2.Lerp(m_From, m_To, eased) + new Vector2(0f, ArcHeight * MathF.Sin(eased * MathF.PI));
            scale = float.Lerp(1f, 0.7f, eased);
            var landing = Math.Clamp((m_Age - flightStart - FlightSeconds) / LandSeconds, 0f, 1f);
            scale *= 1f - 0.5f * landing;
            alpha = 1f - landing;
        }
        Pill.RectTransform.AnchoredPosition = position;
        Pill.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Show(alpha);
    }
}
