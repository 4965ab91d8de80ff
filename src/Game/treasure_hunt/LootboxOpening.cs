using System.Numerics;
using Engine;
using FortuneWheel;

namespace TreasureHunt;

/// <summary>
/// Draws a box's "Loot Box Open" state: the chest squashes and pops open, then the reward rises out of it and
/// settles. Before the state is entered the chest is closed and the reward hidden.
/// </summary>
public class LootboxOpening : Behaviour
{
    public const string OpenState = "Loot Box Open";

    // Designer-set.
    public Animator? animator;
    public Lootbox? box;
    public float popTime = 0.25f;
    public float riseTime = 0.45f;

    protected override void Update()
    {
        if (animator is null || box?.background is null || box.rewardImage is null || box.rewardText is null) return;
        var opened = animator.CurrentState == OpenState;
        var t = opened ? animator.StateTime : 0f;
        var pop = Math.Clamp(t / popTime, 0f, 1f);
        // A quick squash while the lid gives, then back to full size.
        var squash = opened ? 1f - 0.18f * MathF.Sin(pop * MathF.PI) : 1f;
        box.background.Transform.LocalScale = new Vector3(1f / squash, squash, 1f);
        box.background.Texture = RewardArt.ChestTexture(opened && pop >= 0.5f);

        var rise = opened ? Math.Clamp((t - popTime * 0.5f) / riseTime, 0f, 1f) : 0f;
        var ease = 1f - (1f - rise) * (1f - rise);
        var overshoot = 1f + 0.25f * MathF.Sin(rise * MathF.PI);
        box.rewardImage.Alpha = rise > 0f ? 1f : 0f;
        box.rewardImage.Transform.LocalScale = new Vector3(ease * overshoot, ease * overshoot, 1f);
        box.rewardImage.RectTransform.AnchoredPosition = new Vector2(0f, 20f + 60f * ease);
        box.rewardText.Alpha = ease;
    }
}
