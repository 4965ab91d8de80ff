using System.Numerics;

namespace Engine;

/// <summary>
/// Stacks the active child elements of its object from the top down, centred, <see cref="Spacing"/> apart, in
/// child order: rows created at the origin line up by themselves. Runs after the frame's steps, so rows added or
/// removed during a frame are in place when it is drawn.
/// </summary>
public sealed class VerticalStack : Behaviour
{
    public float Spacing { get; set; } = 16f;

    protected override void LateUpdate()
    {
        var top = 0f;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.IsAlive() || !child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } row) continue;
            var size = row.Size;
            row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0.5f, 1f);
            row.AnchoredPosition = new Vector2(0f, -top);
            top += size.Y + Spacing;
        }
    }
}
