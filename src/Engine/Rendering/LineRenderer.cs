using System.Buffers;
using System.Numerics;

namespace Engine;

/// <summary>
/// A line through a list of points, drawn as a round-looking band that always faces the camera (the
/// rope, the aim line). Width and colour run from the first point to the last. Points are world
/// positions unless <see cref="UseWorldSpace"/> is off, when they are local to the object.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = new Vector3[2];
    private bool _positionsRented;

    /// <summary>How many of the points are used; growing it keeps the points already set.</summary>
    public int PositionCount
    {
        get => field;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length) Grow(Math.Max(value, _positions.Length * 2));
            field = value;
        }
    } = 2;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Both widths at once; reads the start width.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Both colours at once; reads the start colour.</summary>
    public Color Color
    {
        get => StartColor;
        set => StartColor = EndColor = value;
    }

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>The used points; valid until the next change of <see cref="PositionCount"/>.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, PositionCount);

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Replaces all points; the count becomes the span's length.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    protected override void OnEnable() => World.Current.GetSystem<RenderRegistry>().Add(this);

    protected override void OnDisable() => World.Current.FindSystem<RenderRegistry>()?.Remove(this);

    protected override void OnDestroy()
    {
        PositionCount = 0;
        ReturnPositions();
        _positions = [];
    }

    // Longer lists of points come from the shared pool and go back to it with the line, so a line made again and
    // again (the rope placed for every throw) takes the last one's points rather than new ones. A rented array may
    // hold old points: the part past the ones kept is cleared, as a new array would be.
    private void Grow(int length)
    {
        var grown = ArrayPool<Vector3>.Shared.Rent(length);
        _positions.CopyTo(grown, 0);
        grown.AsSpan(_positions.Length).Clear();
        ReturnPositions();
        _positions = grown;
        _positionsRented = true;
    }

    private void ReturnPositions()
    {
        if (_positionsRented) ArrayPool<Vector3>.Shared.Return(_positions);
        _positionsRented = false;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)PositionCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Index {index} is outside the line's {PositionCount} points.");
    }
}
