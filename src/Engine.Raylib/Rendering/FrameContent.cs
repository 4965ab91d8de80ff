using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Everything one frame's picture is made of, written down as plain values, so that a frame can be compared with the
/// one on screen. Counts, flags, versions and objects (by reference) must match exactly; numbers (positions,
/// matrices, colours) may differ by at most <see cref="Tolerance"/> of their size (at least of 1), which moves nothing on
/// screen by a hundredth of a pixel or a colour by a fraction of a level: it lets a body at rest whose pose wobbles in
/// its last bits stay still, and since it is measured against the picture shown, a slow drift is drawn once it adds up.
/// A frame is written between <see cref="Begin"/> and <see cref="SameAsShown"/>; <see cref="MarkShown"/> keeps it
/// as the picture on screen. Nothing is allocated once the buffers have grown to a frame's size.
/// </summary>
internal sealed class FrameContent
{
    public const float Tolerance = 1e-5f;

    private Buffers _current = new();
    private Buffers _shown = new();
    private bool _anyShown;

    public void Begin() => _current.Clear();

    public void Add(long value) => _current.Exact.Add(value);

    public void Add(bool value) => Add(value ? 1L : 0L);

    public void Add(float value) => _current.Numbers.Add(value);

    public void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    public void Add(Color value)
    {
        Add(value.R);
        Add(value.G);
        Add(value.B);
        Add(value.A);
    }

    public void Add(in Matrix4x4 value)
    {
        Add(value.M11); Add(value.M12); Add(value.M13); Add(value.M14);
        Add(value.M21); Add(value.M22); Add(value.M23); Add(value.M24);
        Add(value.M31); Add(value.M32); Add(value.M33); Add(value.M34);
        Add(value.M41); Add(value.M42); Add(value.M43); Add(value.M44);
    }

    /// <summary>An object by its identity (null counts as one too); what it holds is written apart.</summary>
    public void AddObject(object? value) => _current.Objects.Add(value);

    /// <summary>True when the frame written since <see cref="Begin"/> is the one last marked shown, within the tolerance.</summary>
    public bool SameAsShown()
    {
        if (!_anyShown) return false;
        if (!_current.Exact.Span.SequenceEqual(_shown.Exact.Span)) return false;
        var objects = _current.Objects.Span;
        var shownObjects = _shown.Objects.Span;
        if (objects.Length != shownObjects.Length) return false;
        for (var i = 0; i < objects.Length; i++)
        {
            if (!ReferenceEquals(objects[i], shownObjects[i])) return false;
        }
        var numbers = _current.Numbers.Span;
        var shownNumbers = _shown.Numbers.Span;
        if (numbers.Length != shownNumbers.Length) return false;
        for (var i = 0; i < numbers.Length; i++)
        {
            if (!Close(numbers[i], shownNumbers[i])) return false;
        }
        return true;
    }

    /// <summary>Keeps the frame written since <see cref="Begin"/> as the one on screen.</summary>
    public void MarkShown()
    {
        (_current, _shown) = (_shown, _current);
        _anyShown = true;
        // The picture before is let go of, so a picture kept on screen holds only its own objects alive.
        _current.Clear();
    }

    private static bool Close(float value, float shown) =>
        BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(shown)
        || MathF.Abs(value - shown) <= Tolerance * MathF.Max(1f, MathF.Abs(shown));

    private sealed class Buffers
    {
        public readonly Growing<long> Exact = new(256);
        public readonly Growing<float> Numbers = new(2048);
        public readonly Growing<object?> Objects = new(256);

        public void Clear()
        {
            Exact.Clear();
            Numbers.Clear();
            Objects.Clear();
        }
    }

    private sealed class Growing<T>(int capacity)
    {
        private T[] _items = new T[capacity];
        private int _count;

        public ReadOnlySpan<T> Span => _items.AsSpan(0, _count);

        public void Add(T value)
        {
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
            _items[_count++] = value;
        }

        public void Clear()
        {
            // References are let go of; plain values are only counted away.
            if (System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(_items, 0, _count);
            _count = 0;
        }
    }
}
