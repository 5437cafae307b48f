using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Game.Match;

/// <summary>
/// The field's measurements as the match knows them: the walls that keep every player in (their inner faces) and the
/// lines they stand on. The camera keeps its view on this ground and the match's checks hold the players to it.
/// </summary>
public sealed class PlayingArea : Behaviour
{
    /// <summary>The walls' inner faces at their low corner (x, z; y is the ground).</summary>
    public Vector3 Min { get; set; }

    /// <summary>The walls' inner faces at their high corner (x, z; y is the ground).</summary>
    public Vector3 Max { get; set; }

    /// <summary>Distance between the sidelines.</summary>
    public float Width { get; set; }

    /// <summary>Distance between the goal lines.</summary>
    public float PlayLength { get; set; }

    /// <summary>Depth of each end zone.</summary>
    public float EndZoneDepth { get; set; }

    /// <summary>True when <paramref name="p"/> lies inside the walls, give or take <paramref name="tolerance"/>, in x and z.</summary>
    public bool Contains(Vector3 p, float tolerance = 0f) =>
        p.X >= Min.X - tolerance && p.X <= Max.X + tolerance && p.Z >= Min.Z - tolerance && p.Z <= Max.Z + tolerance;
}
