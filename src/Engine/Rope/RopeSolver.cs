using System.Diagnostics;
using System.Numerics;

namespace Engine;

/// <summary>
/// The rope's particle chain, stepped with extended position-based dynamics: each physics step is
/// split into substeps of one constraint pass each. Segment compliance is the segment's rest length
/// divided by the stiffness, so the tension is stiffness × (strain − 1) whatever the number of
/// segments. The two end particles are pinned and follow their pins; contacts with capsules push the
/// particle out and the capsule's body back, shared by inverse mass. A capsule whose box, grown by its radius, the
/// rope's thickness and its motion in the substep, misses the box around the rope is passed over without its contact
/// tests, and so is each particle's path and each segment whose own box misses it: none of those tests could have
/// found a contact, so the rope steps exactly as it would have with them.
/// </summary>
internal sealed class RopeSolver
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _previous;
    private readonly Vector3[] _velocities;
    private readonly float[] _restLengths;
    private readonly float[] _restPositions;

    // The box around the particles as they are and as they were at the substep's start; a push widens it.
    private Vector3 _low;
    private Vector3 _high;

    public RopeSolver(RopeSettings settings)
    {
        Settings = settings;
        var particleCount = settings.ParticleCount;
        _positions = new Vector3[particleCount];
        _previous = new Vector3[particleCount];
        _velocities = new Vector3[particleCount];
        _restLengths = new float[particleCount - 1];
        _restPositions = new float[particleCount];
    }

    public int ParticleCount => _positions.Length;

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<float> RestLengths => _restLengths;

    /// <summary>The tuning the next step runs with; its particle count is the one the solver was made with.</summary>
    public RopeSettings Settings { get; set; }

    public float RestLength { get; private set; }

    /// <summary>False runs every contact test of every capsule, the far ones included (to check the passing over against them).</summary>
    internal bool SkipsFarCapsules { get; set; } = true;

    /// <summary>Distances of the particles from the start, along the rope at rest.</summary>
    public ReadOnlySpan<float> RestPositions => _restPositions;

    public float CurrentLength
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < _positions.Length; i++) length += Vector3.Distance(_positions[i - 1], _positions[i]);
            return length;
        }
    }

    /// <summary>Lays the particles on the straight line between the pins, at rest, with equal segments.</summary>
    public void Reset(Vector3 start, Vector3 end, float restLength)
    {
        var last = _positions.Length - 1;
        for (var i = 0; i <= last; i++)
        {
            _positions[i] = Vector3.Lerp(start, end, (float)i / last);
            _previous[i] = _positions[i];
            _velocities[i] = Vector3.Zero;
        }
        Array.Fill(_restLengths, restLength / last);
        RestLength = restLength;
        RecomputeRestPositions();
    }

    /// <summary>Takes the settings, the particles, their motion and the rest lengths of <paramref name="other"/>, a solver of as many particles.</summary>
    public void CopyFrom(RopeSolver other)
    {
        if (other.ParticleCount != ParticleCount) throw new ArgumentException("Only a rope of as many particles can be copied.", nameof(other));
        other._positions.CopyTo(_positions, 0);
        other._previous.CopyTo(_previous, 0);
        other._velocities.CopyTo(_velocities, 0);
        other._restLengths.CopyTo(_restLengths, 0);
        other._restPositions.CopyTo(_restPositions, 0);
        RestLength = other.RestLength;
        Settings = other.Settings;
    }

    public void RecomputeRestPositions()
    {
        var along = 0f;
        _restPositions[0] = 0f;
        for (var i = 0; i < _restLengths.Length; i++)
        {
            along += _restLengths[i];
            _restPositions[i + 1] = along;
        }
    }

    /// <summary>
    /// Adds or removes material at <paramref name="cursor"/> (0 to 1 along the rope): the segment under the
    /// cursor changes first, then its neighbours outwards, each kept between a quarter and twice the mean
    /// segment of the new length; material still to add after that is spread over all segments.
    /// </summary>
    public void ChangeLength(float newRestLength, float cursor)
    {
        var count = _restLengths.Length;
        var mean = newRestLength / count;
        var remaining = newRestLength - RestLength;
        var centre = CursorSegment(cursor);
        for (var k = 0; k < 2 * count && MathF.Abs(remaining) > 0f; k++)
        {
            var offset = (k + 1) / 2 * (k % 2 == 0 ? 1 : -1);
            var index = centre + offset;
            if (index < 0 || index >= count) continue;
            var current = _restLengths[index];
            var changed = remaining < 0f
                ? MathF.Max(current + remaining, MathF.Min(current, 0.25f * mean))
                : MathF.Min(current + remaining, MathF.Max(current, 2f * mean));
            remaining -= changed - current;
            _restLengths[index] = changed;
        }
        if (remaining > 0f)
        {
            for (var i = 0; i < count; i++) _restLengths[i] += remaining / count;
        }
        var total = 0f;
        for (var i = 0; i < count; i++) total += _restLengths[i];
        RestLength = total;
    }

    private int CursorSegment(float cursor)
    {
        var along = Math.Clamp(cursor, 0f, 1f) * _restPositions[^1];
        var index = Array.BinarySearch(_restPositions, along);
        if (index < 0) index = ~index - 1;
        return Math.Clamp(index, 0, _restLengths.Length - 1);
    }

    /// <summary>One physics step; the pins move in a straight line from their last placement to the new one.</summary>
    public void Step(float deltaTime, Vector3 startFrom, Vector3 startTo, Vector3 endFrom, Vector3 endTo, Span<RopeObstacle> obstacles)
    {
        if (deltaTime <= 0f) return;
        var settings = Settings;
        var substeps = Math.Max(1, settings.Substeps);
        var dt = deltaTime / substeps;
        var inverseMass = settings.ParticleMass > 0f ? 1f / settings.ParticleMass : 0f;
        var stiffness = MathF.Max(settings.Stiffness, 1e-6f);
        var keep = MathF.Exp(-MathF.Max(settings.Damping, 0f) * dt);
        var gravity = settings.Gravity;
        var last = _positions.Length - 1;

        for (var s = 1; s <= substeps; s++)
        {
            var blend = (float)s / substeps;
            for (var i = 0; i <= last; i++)
            {
                _previous[i] = _positions[i];
                if (i == 0) _positions[i] = Vector3.Lerp(startFrom, startTo, blend);
                else if (i == last) _positions[i] = Vector3.Lerp(endFrom, endTo, blend);
                else
                {
                    _velocities[i] = (_velocities[i] + gravity * dt) * keep;
                    _positions[i] += _velocities[i] * dt;
                }
            }
            for (var o = 0; o < obstacles.Length; o++) obstacles[o].Displacement += obstacles[o].Velocity * dt;

            SolveSegments(dt, inverseMass, stiffness);
            SolveContacts(dt, inverseMass, settings.Thickness, obstacles);

            for (var i = 0; i <= last; i++) _velocities[i] = (_positions[i] - _previous[i]) / dt;
        }
        Debug.Assert(float.IsFinite(CurrentLength), "The rope's particles left the finite range.");
    }

    private void SolveSegments(float dt, float inverseMass, float stiffness)
    {
        var last = _positions.Length - 1;
        for (var j = 0; j < _restLengths.Length; j++)
        {
            var wa = j == 0 ? 0f : inverseMass;
            var wb = j + 1 == last ? 0f : inverseMass;
            var weights = wa + wb;
            if (weights <= 0f) continue;
            var delta = _positions[j + 1] - _positions[j];
            var length = delta.Length();
            if (length < 1e-9f) continue;
            var compliance = _restLengths[j] / stiffness / (dt * dt);
            var correction = -(length - _restLengths[j]) / (weights + compliance) * (delta / length);
            _positions[j] -= correction * wa;
            _positions[j + 1] += correction * wb;
        }
    }

    // Each moving particle against each capsule: a swept test first, so a fast particle or a fast capsule
    // cannot pass through, then a push out along the contact normal. Then each segment against the
    // capsule, so two particles that straddle the capsule cannot let it slip between them.
    private void SolveContacts(float dt, float inverseMass, float thickness, Span<RopeObstacle> obstacles)
    {
        if (obstacles.Length == 0 || inverseMass <= 0f) return;
        var last = _positions.Length - 1;
        MeasureBounds();
        for (var o = 0; o < obstacles.Length; o++)
        {
            ref var obstacle = ref obstacles[o];
            var radius = obstacle.Radius + thickness;
            var a = obstacle.PointA + obstacle.Displacement;
            var b = obstacle.PointB + obstacle.Displacement;
            var stepMotion = obstacle.Velocity * dt;
            var (reachLow, reachHigh) = Reach(a, b, radius, stepMotion);
            if (SkipsFarCapsules && Apart(_low, _high, reachLow, reachHigh)) continue;
            for (var i = 1; i < last; i++)
            {
                if (SkipsFarCapsules && Apart(Vector3.Min(_previous[i], _positions[i]), Vector3.Max(_previous[i], _positions[i]), reachLow, reachHigh)) continue;
                if (!TryContact(_previous[i], _positions[i], a, b, stepMotion, radius, out var normal, out var depth)) continue;
                Push(ref obstacle, i, 0f, inverseMass, 0f, normal, depth, dt);
            }
            for (var j = 0; j < last; j++)
            {
                var p0 = _positions[j];
                var p1 = _positions[j + 1];
                if (SkipsFarCapsules && Apart(Vector3.Min(p0, p1), Vector3.Max(p0, p1), reachLow, reachHigh)) continue;
                // A pinned end inside the capsule cannot be pushed out: pushing its segment would move the
                // free end alone, by the depth over the fraction along, and fling it far off.
                if ((j == 0 && Inside(p0, a, b, radius)) || (j + 1 == last && Inside(p1, a, b, radius))) continue;
                CapsuleGeometry.ClosestPointsOfSegments(p0, p1, a, b, out var t, out var s);
                if (t <= 0f || t >= 1f) continue;
                var onRope = Vector3.Lerp(p0, p1, t);
                var offset = onRope - Vector3.Lerp(a, b, s);
                var distanceSquared = offset.LengthSquared();
                if (distanceSquared >= radius * radius || distanceSquared < 1e-18f) continue;
                var distance = MathF.Sqrt(distanceSquared);
                var w0 = j == 0 ? 0f : inverseMass;
                var w1 = j + 1 == last ? 0f : inverseMass;
                Push(ref obstacle, j, t, w0, w1, offset / distance, radius - distance, dt);
            }
        }
    }

    private void MeasureBounds()
    {
        var last = _positions.Length - 1;
        _low = _high = _positions[0];
        for (var i = 1; i <= last; i++)
        {
            _low = Vector3.Min(_low, _positions[i]);
            _high = Vector3.Max(_high, _positions[i]);
        }
        // The swept tests start from where the free particles were at the substep's start.
        for (var i = 1; i < last; i++)
        {
            _low = Vector3.Min(_low, _previous[i]);
            _high = Vector3.Max(_high, _previous[i]);
        }
    }

    /// <summary>
    /// The box a contact test of the capsule A–B of <paramref name="radius"/>, moved by <paramref name="stepMotion"/> in
    /// the substep, can find a contact in, grown by the capsule's motion: a test of a particle's path or of a segment
    /// finds a contact only at a point within the radius of A–B that lies, shifted by at most the capsule's motion, in
    /// the box of the path's or the segment's ends. So a rope part whose box misses this one has no contact with the
    /// capsule, and a rope whose box misses it none at all. A millimetre more on every side covers the tests' rounding.
    /// </summary>
    internal static (Vector3 Low, Vector3 High) Reach(Vector3 a, Vector3 b, float radius, Vector3 stepMotion)
    {
        var reach = new Vector3(radius + BoundsMargin) + Vector3.Abs(stepMotion);
        return (Vector3.Min(a, b) - reach, Vector3.Max(a, b) + reach);
    }

    /// <summary>True when the boxes <paramref name="low"/>–<paramref name="high"/> and <paramref name="otherLow"/>–<paramref name="otherHigh"/> have no point in common.</summary>
    internal static bool Apart(Vector3 low, Vector3 high, Vector3 otherLow, Vector3 otherHigh) =>
        otherLow.X > high.X || otherLow.Y > high.Y || otherLow.Z > high.Z
        || otherHigh.X < low.X || otherHigh.Y < low.Y || otherHigh.Z < low.Z;

    private const float BoundsMargin = 1e-3f;

    /// <summary>
    /// Moves the rope point at fraction <paramref name="t"/> of segment <paramref name="j"/> out along the normal by
    /// <paramref name="depth"/>, shared with the obstacle's body by inverse mass; with t = 0 the point is
    /// particle j itself.
    /// </summary>
    private void Push(ref RopeObstacle obstacle, int j, float t, float w0, float w1, Vector3 normal, float depth, float dt)
    {
        var ropeWeight = w0 * (1f - t) * (1f - t) + w1 * t * t;
        var share = ropeWeight + obstacle.InverseMass;
        if (share <= 0f) return;
        var lambda = depth / share;
        _positions[j] += normal * (lambda * w0 * (1f - t));
        if (t > 0f) _positions[j + 1] += normal * (lambda * w1 * t);
        // The capsules after this one are tested against the rope as pushed.
        _low = Vector3.Min(_low, Vector3.Min(_positions[j], _positions[Math.Min(j + 1, _positions.Length - 1)]));
        _high = Vector3.Max(_high, Vector3.Max(_positions[j], _positions[Math.Min(j + 1, _positions.Length - 1)]));
        if (obstacle.InverseMass <= 0f) return;
        var impulse = -normal * (lambda / dt);
        obstacle.Impulse += impulse;
        obstacle.ImpulsePoint += Vector3.Lerp(_positions[j], _positions[Math.Min(j + 1, _positions.Length - 1)], t);
        obstacle.ContactCount++;
        obstacle.Velocity += impulse * obstacle.InverseMass;
    }

    private static bool Inside(Vector3 point, Vector3 a, Vector3 b, float radius) =>
        Vector3.DistanceSquared(point, CapsuleGeometry.ClosestPointOnSegment(a, b, point)) < radius * radius;

    private static bool TryContact(Vector3 from, Vector3 to, Vector3 a, Vector3 b, Vector3 capsuleMotion, float radius, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        var closest = CapsuleGeometry.ClosestPointOnSegment(a, b, to);
        var offset = to - closest;
        var distanceSquared = offset.LengthSquared();
        var startsOutside = Vector3.DistanceSquared(from, CapsuleGeometry.ClosestPointOnSegment(a - capsuleMotion, b - capsuleMotion, from)) >= radius * radius;

        // Relative to the capsule, the particle moved from `from` (against the capsule's old place) to `to`.
        if (startsOutside && CapsuleGeometry.SweepPoint(from + capsuleMotion, to - from - capsuleMotion, a, b, radius, out var fraction))
        {
            var entry = from + capsuleMotion + (to - from - capsuleMotion) * fraction;
            normal = Vector3.Normalize(entry - CapsuleGeometry.ClosestPointOnSegment(a, b, entry));
            depth = Vector3.Dot(entry - to, normal);
            return depth > 0f;
        }
        if (distanceSquared >= radius * radius) return false;
        var distance = MathF.Sqrt(distanceSquared);
        normal = distance > 1e-9f ? offset / distance : Vector3.UnitY;
        depth = radius - distance;
        return true;
    }
}
