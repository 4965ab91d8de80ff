using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The withdraw panel's clocks: the cool-down ring, its status line and the day gate's line beside the ring, and
/// the three time components. The components sit on the always-active canvas root, so a countdown keeps running
/// and a time check is not cut short while the panel is closed.
/// </summary>
internal static class WithdrawCooldownView
{
    private const float RingSize = 210f;

    /// <param name="top">Where the row of ring and lines begins, down from the card's top edge.</param>
    public static void Build(Transform root, Transform card, Button withdrawButton, float top)
    {
        var disc = Texture2D.Disc(256);
        var ringBack = UiBuilder.Image(card, "CooldownRing", RewardsStyle.Track, new Vector2(RingSize, RingSize), new Vector2(-300f, top), RewardsStyle.Top);
        ringBack.Texture = disc;
        var ring = UiBuilder.Panel(ringBack.Transform, "Progress", RewardsStyle.Accent);
        ring.Texture = disc;
        ring.Fill = ImageFill.Radial;
        ring.RaycastTarget = false;
        var hole = UiBuilder.Image(ringBack.Transform, "Hole", RewardsStyle.CardColor, new Vector2(RingSize - 56f, RingSize - 56f));
        hole.Texture = disc;
        var status = RewardsStyle.Label(card, "CooldownStatus", TimeCashOutMnager.NotReadyText, RewardsStyle.SmallSize, new Vector2(560f, 120f),
            new Vector2(110f, top), RewardsStyle.Top, alignment: TextAlignment.MiddleLeft);
        status.Wrap = true;
        var gate = RewardsStyle.Label(card, "DayGate", string.Empty, RewardsStyle.SmallSize, new Vector2(560f, 60f), new Vector2(110f, top - 130f),
            RewardsStyle.Top, RewardsStyle.Secondary, TextAlignment.MiddleLeft);

        var holder = root.GameObject;
        holder.AddComponent<TimeManger>();
        var cooldown = holder.AddComponent<TimeCashOutMnager>();
        cooldown.timeLabel = status;
        cooldown.timerButton = withdrawButton;
        cooldown._progress = ring;
        var length = TimeSettings.WithdrawCooldown;
        (cooldown.hours, cooldown.minutes, cooldown.seconds) = ((int)length.TotalHours, length.Minutes, length.Seconds);
        var dayGate = holder.AddComponent<DayChecker>();
        dayGate.remainingTimeText = gate;
    }
}
