using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of a user-interface element, placed relative to its parent's rectangle. The anchors
/// pick two points of the parent rectangle (normalised, 0,0 its lower-left corner, 1,1 its upper-right);
/// the element's size is the distance between them plus <see cref="SizeDelta"/>, and its pivot sits at
/// the anchors' pivot-weighted point plus <see cref="AnchoredPosition"/>.
///
/// The layout writes the object's local position so that <see cref="Transform.Position"/> is the
/// pivot in canvas units (origin at the canvas centre, y up). The object's own scale and z rotation
/// still apply when the element is drawn and hit. A local position written directly (a tween of the
/// transform) moves the anchored position with it.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Rect _parentRect;
    private Rect _rect = new(-50f, -50f, 100f, 100f);
    private Vector2 _anchorReference;
    private Vector2 _writtenPosition;
    private bool _placed;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; Relayout(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; Relayout(); }
    }

    /// <summary>The element's own reference point, normalised in its rectangle; scale and rotation turn about it.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; Relayout(); }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            AdoptWrittenPosition();
            return _anchoredPosition;
        }
        set
        {
            AdoptWrittenPosition();
            _anchoredPosition = value;
            if (_placed) WritePosition();
            else Relayout();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; Relayout(); }
    }

    /// <summary>The element's rectangle in its own local units, relative to its pivot.</summary>
    public Rect Rect => _rect;

    public Vector2 Size => _rect.Size;

    /// <summary>Sets the size of the element along both axes, whatever its anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var anchorSpan = _parentRect.Size * (_anchorMax - _anchorMin);
        SizeDelta = size - anchorSpan;
    }

    /// <summary>Anchors at one point of the parent (0..1 each axis), the pivot there too, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        _anchorMin = _anchorMax = _pivot = anchor;
        _sizeDelta = size;
        _anchoredPosition = position;
        Relayout();
        return this;
    }

    /// <summary>Stretches over the parent's rectangle, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Relayout();
        return this;
    }

    /// <summary>The four corners in canvas units (lower-left, upper-left, upper-right, lower-right), with scale and rotation applied.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var matrix = Transform.LocalToWorld;
        corners[0] = Project(new Vector2(_rect.XMin, _rect.YMin), matrix);
        corners[1] = Project(new Vector2(_rect.XMin, _rect.YMax), matrix);
        corners[2] = Project(new Vector2(_rect.XMax, _rect.YMax), matrix);
        corners[3] = Project(new Vector2(_rect.XMax, _rect.YMin), matrix);
    }

    /// <summary>True when the canvas point lies on the element's rectangle, with scale and rotation applied.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(canvasPoint, 0f), inverse);
        return _rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A canvas point in the element's local units (relative to its pivot).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(canvasPoint, 0f));
        return new Vector2(local.X, local.Y);
    }

    private static Vector2 Project(Vector2 local, Matrix4x4 matrix)
    {
        var world = Vector3.Transform(new Vector3(local, 0f), matrix);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Lays the element out inside the parent's rectangle (in the parent's local units) and returns its own.</summary>
    internal Rect LayOut(Rect parentRect)
    {
        AdoptWrittenPosition();
        _parentRect = parentRect;
        var anchorLow = parentRect.PointAt(_anchorMin);
        var anchorHigh = parentRect.PointAt(_anchorMax);
        var size = anchorHigh - anchorLow + _sizeDelta;
        _anchorReference = Vector2.Lerp(anchorLow, anchorHigh, _pivot);
        _rect = new Rect(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        WritePosition();
        return _rect;
    }

    /// <summary>The root of a canvas: centred on the canvas origin, as large as the canvas.</summary>
    internal void LayOutAsCanvas(Vector2 canvasSize)
    {
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = canvasSize;
        _anchoredPosition = Vector2.Zero;
        _parentRect = default;
        _rect = new Rect(-canvasSize.X * 0.5f, -canvasSize.Y * 0.5f, canvasSize.X, canvasSize.Y);
        // Canvas units are world units: the root sits at the origin, unturned and unscaled, wherever its parent is.
        if (Transform.Position != Vector3.Zero) Transform.Position = Vector3.Zero;
        if (Transform.Rotation != Quaternion.Identity) Transform.Rotation = Quaternion.Identity;
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(Inverse(parentScale.X), Inverse(parentScale.Y), Inverse(parentScale.Z));
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        var local = Transform.LocalPosition;
        _anchorReference = _writtenPosition = new Vector2(local.X, local.Y);
        _placed = true;
    }

    private static float Inverse(float value) => value == 0f ? 1f : 1f / value;

    private void WritePosition()
    {
        var target = _anchorReference + _anchoredPosition;
        var local = Transform.LocalPosition;
        if (local.X != target.X || local.Y != target.Y) Transform.LocalPosition = new Vector3(target, local.Z);
        _writtenPosition = target;
        _placed = true;
    }

    // Someone moved the transform itself since the last layout: keep that placement.
    private void AdoptWrittenPosition()
    {
        if (!_placed) return;
        var local = Transform.LocalPosition;
        if (local.X == _writtenPosition.X && local.Y == _writtenPosition.Y) return;
        _anchoredPosition = new Vector2(local.X, local.Y) - _anchorReference;
        _writtenPosition = new Vector2(local.X, local.Y);
    }

    // Size, anchors or pivot changed: this element and the elements inside it follow at once.
    private void Relayout()
    {
        LayOut(UiLayout.ParentRect(Transform));
        UiLayout.LayOutChildren(Transform, _rect);
    }
}
