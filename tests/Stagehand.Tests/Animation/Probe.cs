using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;

namespace Stagehand.Tests.Animation;

/// <summary>A component with one member of every kind a clip animates.</summary>
public sealed class Probe : Behaviour
{
    public float Alpha;

    [SerializeField]
    private int _count;

    public int Count
    {
        get => _count;
        set => _count = value;
    }

    public bool Flag { get; set; }

    public Color Tint { get; set; } = Color.White;

    public Vector2 Offset { get; set; }

    public Frame? Picture { get; set; }

    /// <summary>Clips animate floats, not doubles.</summary>
    public double Precise { get; set; }
}
