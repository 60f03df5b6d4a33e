
namespace Stagehand.Animation;

/// <summary>
/// One animated member of one object, as an animator sees it: the clips playing this frame add their weighted
/// values, then <see cref="Flush"/> writes the blend once. Numbers blend; flags, whole numbers and objects take
/// the value of the heaviest clip.
/// </summary>
internal sealed class BoundProperty
{
    private readonly float[] _sum = new float[4];
    private readonly float[] _weight = new float[4];
    private int _mask;
    private object? _reference;
    private float _referenceWeight = -1f;

    public BoundProperty(Core.Object target, MemberAccessor accessor)
    {
        Target = target;
        Accessor = accessor;
    }

    public Core.Object Target { get; }

    public MemberAccessor Accessor { get; }

    /// <summary>The frame pass that last touched it, so it is flushed once however many clips write it.</summary>
    public int Stamp { get; set; }

    public void Add(int channel, float value, float weight)
    {
        if (Accessor.IsDiscrete)
        {
            if ((_mask & (1 << channel)) == 0 || weight > _weight[channel])
            {
                _sum[channel] = value;
                _weight[channel] = weight;
            }
        }
        else
        {
            _sum[channel] += value * weight;
            _weight[channel] += weight;
        }
        _mask |= 1 << channel;
    }

    public void AddReference(object? value, float weight)
    {
        if (weight > _referenceWeight)
        {
            _reference = value;
            _referenceWeight = weight;
        }
    }

    public void Flush()
    {
        try
        {
            if (Target.IsDestroyed)
            {
                return;
            }
            if (_referenceWeight >= 0f)
            {
                Accessor.WriteReference(Target, _reference);
            }
            else if (_mask != 0)
            {
                Span<float> values = stackalloc float[4];
                for (int c = 0; c < 4; c++)
                {
                    if ((_mask & (1 << c)) != 0)
                    {
                        values[c] = Accessor.IsDiscrete || _weight[c] <= 0f ? _sum[c] : _sum[c] / _weight[c];
                    }
                }
                Accessor.Write(Target, values, _mask);
            }
        }
        finally
        {
            Array.Clear(_sum);
            Array.Clear(_weight);
            _mask = 0;
            _reference = null;
            _referenceWeight = -1f;
        }
    }
}
