namespace Slingsong.Engine.Physics;

/// <summary>
/// Which pairs of the 32 collision layers collide. The engine owns one and hands it to every
/// <see cref="PhysicsWorld"/> it creates, so rules set during play outlive scene loads.
/// Worlds read it at every step, so a change reaches pairs that already touch at the next step.
/// </summary>
public sealed class LayerMatrix
{
    public const int LayerCount = 32;

    // Bit b of row a is set when layers a and b collide; rows are kept symmetric.
    private readonly uint[] _collides = new uint[LayerCount];

    /// <summary>Every pair of layers collides.</summary>
    public LayerMatrix()
    {
        Array.Fill(_collides, uint.MaxValue);
    }

    /// <summary>Switches the pair off (<paramref name="ignore"/> true) or back on; the order of the layers does not matter.</summary>
    public void SetIgnore(int layerA, int layerB, bool ignore)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            _collides[layerA] &= ~(1u << layerB);
            _collides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _collides[layerA] |= 1u << layerB;
            _collides[layerB] |= 1u << layerA;
        }
    }

    public bool IsIgnored(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_collides[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Bit mask of the layers that <paramref name="layer"/> collides with, for queries.</summary>
    public uint CollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return _collides[layer];
    }

    // Layers of live colliders are validated when set, so the per-contact check skips the range tests.
    internal bool Collides(int layerA, int layerB) => (_collides[layerA] & (1u << layerB)) != 0;

    internal static void CheckLayer(int layer, string paramName)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(paramName, layer, $"A collision layer is 0 to {LayerCount - 1}.");
        }
    }
}
