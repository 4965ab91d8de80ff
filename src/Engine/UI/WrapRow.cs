using System.Numerics;

namespace Engine;

/// <summary>
/// Lays its active child elements out in rows across its own width: as many to a row as fit, <see cref="Spacing"/>
/// apart, each row centred, the rows from its top down, <see cref="Spacing"/> apart too (<see cref="RowsFor"/> is the
/// count). <see cref="Frame"/>, the element behind the rows, grows by a row for every row past the first. Runs after the
/// frame's steps, so the rows follow a window resized during the frame when it is drawn.
/// </summary>
public sealed class WrapRow : Behaviour
{
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private float _frameHeight = -1f;
    private readonly List<RectTransform> _items = [];

    public float Spacing { get; set; } = 10f;

    /// <summary>The element that holds the rows, as tall as one row needs; null for none.</summary>
    public RectTransform? Frame { get; set; }

    /// <summary>How many rows items of <paramref name="widths"/> take across <paramref name="width"/>, <paramref name="spacing"/> apart.</summary>
    public static int RowsFor(float width, IReadOnlyList<float> widths, float spacing)
    {
        var rows = widths.Count > 0 ? 1 : 0;
        var used = 0f;
        // Indexed: a foreach over the list as an interface would box its enumerator on every call, and this runs each frame.
        for (var i = 0; i < widths.Count; i++)
        {
            var item = widths[i];
            var needed = used > 0f ? used + spacing + item : item;
            if (needed > width && used > 0f)
            {
                rows++;
                used = item;
            }
            else used = needed;
        }
        return rows;
    }

    protected override void LateUpdate()
    {
        if (GetComponent<RectTransform>() is not { } own) return;
        _items.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.IsAlive() && child.ActiveSelf && child.GetComponent<RectTransform>() is { } item) _items.Add(item);
        }
        var width = own.Size.X;
        var top = 0f;
        var rows = 0;
        for (var start = 0; start < _items.Count; rows++)
        {
            // The row takes items while they fit, one at least.
            var end = start + 1;
            var used = _items[start].Size.X;
            var height = _items[start].Size.Y;
            while (end < _items.Count && used + Spacing + _items[end].Size.X <= width)
            {
                used += Spacing + _items[end].Size.X;
                height = MathF.Max(height, _items[end].Size.Y);
                end++;
            }
            var x = -used * 0.5f;
            for (var i = start; i < end; i++)
            {
                var item = _items[i];
                // Written only when they change: each write lays the element out again.
                if (item.AnchorMin != TopCentre || item.AnchorMax != TopCentre || item.Pivot != TopCentre) item.AnchorMin = item.AnchorMax = item.Pivot = TopCentre;
                var place = new Vector2(x + item.Size.X * 0.5f, -top);
                if (item.AnchoredPosition != place) item.AnchoredPosition = place;
                x += item.Size.X + Spacing;
            }
            top += height + Spacing;
            start = end;
        }
        if (Frame is null || _items.Count == 0) return;
        if (_frameHeight < 0f) _frameHeight = Frame.SizeDelta.Y;
        var rowHeight = _items[0].Size.Y + Spacing;
        var size = Frame.SizeDelta with { Y = _frameHeight + Math.Max(0, rows - 1) * rowHeight };
        if (Frame.SizeDelta != size) Frame.SizeDelta = size;
    }
}
