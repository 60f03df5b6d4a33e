/*
 * Startup captures the start value and prepares what the shape needs: the difference to the end
 * for a plain move, a table of swing sizes for a punch, or a list of random offsets for a shake.
 * Apply turns an eased fraction into a value from that prepared state and writes it out, so
 * Startup must run first. Values of the quaternion kind take their own path through both methods.
 * Reset readies the record for its next use but keeps the memory of both tables.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;

namespace Stagehand.Tweening;

/// <summary>
/// A tween of one value: a transform's position, scale or rotation, or a value reached through a getter and a
/// setter. Values are kept as four floats whatever their kind, so one record type serves them all and is reused.
/// </summary>
internal sealed class ValueTween : TweenRecord
{
    public TweenProperty Property;
    public TweenValueKind Kind;
    public TweenShape Shape;
    /// <summary>
    /// Must be a Func returning exactly the type Kind names, since Read casts it and a mismatch
    /// throws. Setter follows the same rule with an Action.
    /// </summary>
    public Delegate? Getter;
    public Delegate? Setter;
    public Vector4 Start;
    /// <summary>
    /// Its meaning depends on Shape: the destination of a plain move (an offset until Startup
    /// resolves it, when Relative), the full swing of a punch, or the strength per axis of a shake.
    /// </summary>
    public Vector4 End;
    public Quaternion StartRotation;
    public Quaternion EndRotation;
    /// <summary>The start value was given, not read (virtual values).</summary>
    public bool HasStart;
    public bool Relative;
    public bool Snapping;
    public int Vibrato;
    public float Elasticity;
    public float Randomness;
    public bool FadeOut;
    public ShakeRandomness RandomnessMode;

    private Vector4 _change;
    private float[] _amplitudes = new float[8];
    private Vector3[] _waypoints = new Vector3[12];
    /// <summary>
    /// Entries in use in the table the shape fills. Tables only grow and may hold leftovers past
    /// this count, so sampling goes by it and not by the array length.
    /// </summary>
    private int _points;

    protected override void Startup()
    {
        if (Property == TweenProperty.None && Setter is null)
        {
            return;
        }
        if (Kind == TweenValueKind.Quaternion)
        {
            StartRotation = ReadRotation();
            if (Relative)
            {
                // With the start on the left, the relative turn happens about the start's own
                // axes. Normalizing keeps rounding error out of the result.
                EndRotation = Quaternion.Normalize(StartRotation * EndRotation);
            }
            return;
        }
        if (!HasStart)
        {
            Start = Read();
        }
        switch (Shape)
        {
            case TweenShape.Punch:
                BuildPunch();
                break;
            case TweenShape.Shake:
                BuildShake();
                break;
            default:
                if (Relative)
                {
                    // End turns from an offset into a destination here: Start 2 and End 3 give End
                    // 5. Running this again without setting End afresh would add the start twice.
                    End = Start + End;
                }
                _change = End - Start;
                break;
        }
    }

    protected override void Apply(float eased, int loop, bool backwards)
    {
        if (Property == TweenProperty.None && Setter is null)
        {
            return;
        }
        if (Kind == TweenValueKind.Quaternion)
        {
            // Slerp takes the shorter way round, so a 270 degree turn arrives by going 90 degrees
            // the other way.
            WriteRotation(Quaternion.Slerp(StartRotation, EndRotation, eased));
            return;
        }
        // Punch and shake clamp the fraction because it indexes their tables. A plain move leaves
        // it free, so an ease can overshoot: from 0 to 10, an eased 1.1 gives 11.
        Vector4 value = Shape switch
        {
            TweenShape.Punch => Start + new Vector4(new Vector3(End.X, End.Y, End.Z) * PunchAmplitude(Math.Clamp(eased, 0f, 1f)), 0f),
            TweenShape.Shake => Start + new Vector4(ShakeOffset(Math.Clamp(eased, 0f, 1f)), 0f),
            _ => Start + _change * eased,
        };
        if (Snapping)
        {
            // Halves round to the even neighbour, so 2.5 becomes 2. Rounding covers all four
            // floats, so a colour channel of 0.4 becomes 0.
            value = new Vector4(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z), MathF.Round(value.W));
        }
        Write(value);
    }

    public override void Reset()
    {
        base.Reset();
        Property = TweenProperty.None;
        Kind = TweenValueKind.Float;
        Shape = TweenShape.To;
        Getter = null;
        Setter = null;
        Start = End = _change = Vector4.Zero;
        StartRotation = EndRotation = Quaternion.Identity;
        HasStart = Relative = Snapping = FadeOut = false;
        Vibrato = 0;
        Elasticity = Randomness = 0f;
        RandomnessMode = ShakeRandomness.Full;
        _points = 0;
    }

    /// <summary>
    /// The cast throws for any other kind of target, so use this only on paths that animate a
    /// transform.
    /// </summary>
    private Transform TargetTransform => (Transform)Target!;

    private Vector4 Read()
    {
        switch (Property)
        {
            case TweenProperty.Position:
                return new Vector4(TargetTransform.Position, 0f);
            case TweenProperty.LocalPosition:
                return new Vector4(TargetTransform.LocalPosition, 0f);
            case TweenProperty.LocalScale:
                return new Vector4(TargetTransform.LocalScale, 0f);
            case TweenProperty.Rotation:
                return new Vector4(TargetTransform.EulerAngles, 0f);
            case TweenProperty.LocalRotation:
                return new Vector4(TargetTransform.LocalEulerAngles, 0f);
        }
        if (Getter is null)
        {
            return Start;
        }
        return Kind switch
        {
            TweenValueKind.Float => new Vector4(((Func<float>)Getter)(), 0f, 0f, 0f),
            TweenValueKind.Vector2 => new Vector4(((Func<Vector2>)Getter)(), 0f, 0f),
            TweenValueKind.Vector3 => new Vector4(((Func<Vector3>)Getter)(), 0f),
            TweenValueKind.Color => ((Func<Color>)Getter)().ToVector4(),
            _ => Start,
        };
    }

    private void Write(Vector4 v)
    {
        var xyz = new Vector3(v.X, v.Y, v.Z);
        switch (Property)
        {
            case TweenProperty.Position:
                TargetTransform.Position = xyz;
                return;
            case TweenProperty.LocalPosition:
                TargetTransform.LocalPosition = xyz;
                return;
            case TweenProperty.LocalScale:
                TargetTransform.LocalScale = xyz;
                return;
            // Angles were blended as plain numbers before this conversion, so 0 to 720 degrees
            // really spins twice, which a quaternion blend cannot do.
            case TweenProperty.Rotation:
                TargetTransform.Rotation = MathUtil.FromEulerDegrees(xyz);
                return;
            case TweenProperty.LocalRotation:
                TargetTransform.LocalRotation = MathUtil.FromEulerDegrees(xyz);
                return;
        }
        switch (Kind)
        {
            case TweenValueKind.Float:
                ((Action<float>)Setter!)(v.X);
                break;
            case TweenValueKind.Vector2:
                ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y));
                break;
            case TweenValueKind.Vector3:
                ((Action<Vector3>)Setter!)(xyz);
                break;
            case TweenValueKind.Color:
                ((Action<Color>)Setter!)(new Color(v.X, v.Y, v.Z, v.W));
                break;
        }
    }

    private Quaternion ReadRotation() =>
        Property == TweenProperty.Rotation ? TargetTransform.Rotation : TargetTransform.LocalRotation;

    private void WriteRotation(Quaternion q)
    {
        if (Property == TweenProperty.Rotation)
        {
            TargetTransform.Rotation = q;
        }
        else
        {
            TargetTransform.LocalRotation = q;
        }
    }

    /// <summary>
    /// A punch swings out to the full vector, back past the start by the elasticity, and so on, each swing smaller,
    /// coming to rest at the start: two swings per unit of vibrato per second, at least two.
    /// </summary>
    private void BuildPunch()
    {
        int swings = Math.Max(2, (int)MathF.Round(Math.Max(1, Vibrato) * Duration * 2f));
        float elasticity = Math.Clamp(Elasticity, 0f, 1f);
        // One entry per swing plus a zero at each end, so the motion leaves from the start and
        // returns to it.
        _points = swings + 2;
        if (_amplitudes.Length < _points)
        {
            _amplitudes = new float[_points];
        }
        _amplitudes[0] = 0f;
        for (int k = 1; k <= swings; k++)
        {
            float size = (swings - k + 1) / (float)swings;
            // Odd swings go forward, even ones back. Four swings at elasticity 0.5 give 0, 1,
            // -0.375, 0.5, -0.125, 0; at elasticity 0 the value never passes behind the start.
            _amplitudes[k] = (k & 1) == 1 ? size : -size * elasticity;
        }
        _amplitudes[swings + 1] = 0f;
    }

    private float PunchAmplitude(float t)
    {
        int segments = _points - 1;
        float x = t * segments;
        // At t = 1 the index would land on the last entry, which has no successor; the limit keeps
        // the last segment, with the fraction reaching 1.
        int i = Math.Min((int)x, segments - 1);
        // Eased between swings, so the punch slows into each turn instead of bouncing off it.
        float f = (1f - MathF.Cos((x - i) * MathF.PI)) / 2f;
        return _amplitudes[i] + (_amplitudes[i + 1] - _amplitudes[i]) * f;
    }

    /// <summary>
    /// A shake jumps between random points around the start, each roughly opposite the last (turned by up to the
    /// randomness), scaled per axis by the strength and, when fading out, shrinking to nothing; it ends on the start.
    /// </summary>
    private void BuildShake()
    {
        int shakes = Math.Max(2, (int)MathF.Round(Math.Max(1, Vibrato) * Duration));
        _points = shakes + 2;
        if (_waypoints.Length < _points)
        {
            _waypoints = new Vector3[_points];
        }
        var random = Owner.Random;
        var strength = new Vector3(End.X, End.Y, End.Z);
        // In degrees. Harmonic mode keeps a quarter of it, so 90 becomes 22.5 and successive
        // points lie closer to one line.
        float spread = Math.Clamp(Randomness, 0f, 180f) * (RandomnessMode == ShakeRandomness.Harmonic ? 0.25f : 1f);
        float angle = (float)random.NextDouble() * 360f;
        _waypoints[0] = Vector3.Zero;
        for (int k = 1; k <= shakes; k++)
        {
            if (k > 1)
            {
                // Half a turn plus or minus the spread: at 90 the next point lies 90 to 270
                // degrees on from the last, at 0 straight across.
                angle += 180f + ((float)random.NextDouble() * 2f - 1f) * spread;
            }
            // Without strength on Z the elevation stays 0, as tilting would only shorten the X and
            // Y offsets. No random number is drawn then either, so Z strength changes how far the
            // generator advances.
            float elevation = strength.Z != 0f ? ((k & 1) == 1 ? 1f : -1f) * (float)random.NextDouble() * Math.Min(spread, 90f) : 0f;
            float a = angle * MathUtil.Deg2Rad, e = elevation * MathUtil.Deg2Rad;
            var direction = new Vector3(MathF.Cos(a) * MathF.Cos(e), MathF.Sin(a) * MathF.Cos(e), MathF.Sin(e));
            // Five fading shakes have sizes 1, 0.8, 0.6, 0.4 and 0.2.
            float size = FadeOut ? (shakes - k + 1) / (float)shakes : 1f;
            _waypoints[k] = direction * strength * size;
        }
        _waypoints[shakes + 1] = Vector3.Zero;
    }

    private Vector3 ShakeOffset(float t)
    {
        int segments = _points - 1;
        float x = t * segments;
        int i = Math.Min((int)x, segments - 1);
        // Straight-line blending, with no slowing at the waypoints, keeps the turns of a shake
        // sharp, unlike those of a punch.
        return Vector3.Lerp(_waypoints[i], _waypoints[i + 1], x - i);
    }
}
