namespace Gridiron.Engine.Physics;

/// <summary>The 32 collision layers: their names and which pairs of layers collide.</summary>
/// <remarks>
/// Every pair collides until told otherwise. The matrix is read on every physics step, so a change (or a change of
/// an object's layer) takes effect at the next step. Triggers and <see cref="PhysicsWorld.OverlapSphere"/> honour it
/// too: a trigger only reports colliders on layers its own layer collides with.
/// </remarks>
public sealed class PhysicsLayers
{
    /// <summary>The number of layers.</summary>
    public const int Count = 32;

    private readonly string[] names = new string[Count];
    private readonly uint[] matrix = new uint[Count];

    internal PhysicsLayers()
    {
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        Array.Fill(matrix, uint.MaxValue);
    }

    /// <summary>Names a layer; an empty name (or null) clears it.</summary>
    public void SetName(int layer, string? name)
    {
        Check(layer);
        names[layer] = name ?? string.Empty;
    }

    /// <summary>The layer's name, or an empty string when it has none.</summary>
    public string LayerToName(int layer)
    {
        Check(layer);
        return names[layer];
    }

    /// <summary>The lowest layer with this name, or −1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A mask holding the named layers; unknown names are skipped.</summary>
    public int GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var l = NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }

        return mask;
    }

    /// <summary>Sets whether two layers collide (both ways).</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        Version++;
        if (collide)
        {
            matrix[a] |= 1u << b;
            matrix[b] |= 1u << a;
        }
        else
        {
            matrix[a] &= ~(1u << b);
            matrix[b] &= ~(1u << a);
        }
    }

    /// <summary>True when bodies on the two layers collide.</summary>
    public bool Collides(int a, int b)
    {
        Check(a);
        Check(b);
        return (matrix[a] & (1u << b)) != 0;
    }

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public int CollisionMask(int layer)
    {
        Check(layer);
        return unchecked((int)matrix[layer]);
    }

    internal int Version { get; private set; }

    internal bool CollidesFast(int a, int b) => (matrix[a & 31] & (1u << (b & 31))) != 0;

    private static void Check(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
    }
}
