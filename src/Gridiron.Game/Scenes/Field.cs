using System.Numerics;
using Gridiron.Engine.Navigation;
using Gridiron.Engine.Particles;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Scene;
using Gridiron.Game.Match;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Scenes;

/// <summary>The match's collision layers.</summary>
// Kept name: the carriers are layer 6 and the defenders 7 (a touch from 7 is a tackle), and the carriers' searches
// look up "Caught" by name.
public static class MatchLayers
{
    /// <summary>Ball carriers of both sides; the end zones react to this layer.</summary>
    public const int Carrier = 6;

    /// <summary>Defenders, computer-steered or user-steered; a touch from this layer is a tackle.</summary>
    public const int Defender = 7;

    /// <summary>A tackled player and everything below him.</summary>
    public const int Caught = 8;

    /// <summary>The name of <see cref="Caught"/>, which carriers' searches look up.</summary>
    public const string CaughtName = "Caught";

    /// <summary>Names the layers and sets which pairs collide.</summary>
    public static void SetUp(PhysicsLayers layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        layers.SetName(0, "Default");
        layers.SetName(Carrier, "Carrier");
        layers.SetName(Defender, "Defender");
        layers.SetName(Caught, CaughtName);

        // A tackled player falls to the ground but no longer bumps the players still in the play.
        layers.SetCollision(Caught, Carrier, false);
        layers.SetCollision(Caught, Defender, false);
        layers.SetCollision(Caught, Caught, false);
    }
}

/// <summary>The objects of the field that the managers are wired to.</summary>
/// <param name="Root">The field object (grass, lines, end zones' paint).</param>
/// <param name="HomeZone">The end zone at +z, where the user's side scores.</param>
/// <param name="AwayZone">The end zone at −z behind the user's side, where the computer's side scores.</param>
/// <param name="CloseSpawnPoints">The user's side's spots, facing +z.</param>
/// <param name="FarSpawnPoints">The computer's side's spots, facing −z.</param>
/// <param name="BallSpawnPoint">The ball's spot.</param>
/// <param name="TouchdownParticles">The confetti cannons at the corners of both end zones.</param>
public sealed record FieldObjects(
    SceneObject Root,
    TouchdownController HomeZone,
    TouchdownController AwayZone,
    List<SceneObject> CloseSpawnPoints,
    List<SceneObject> FarSpawnPoints,
    SceneObject BallSpawnPoint,
    List<ParticleSystem?> TouchdownParticles);

/// <summary>Builds the field along z: grass and lines, the two end zones' triggers, the ground, walls and spawn spots.</summary>
public static class Field
{
    private const float groundThickness = 1f;
    private const float wallHeight = 3f;
    private const float wallThickness = 1f;

    /// <summary>The walled area: the field with its end zones and any margin, on the ground (y = 0); the walls' inner faces.</summary>
    public static (Vector3 Min, Vector3 Max) WalkableBounds(FieldTuning field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var halfWidth = (field.Width / 2f) + field.Margin;
        var halfLength = (field.PlayLength / 2f) + field.EndZoneDepth + field.Margin;
        return (new Vector3(-halfWidth, 0f, -halfLength), new Vector3(halfWidth, 0f, halfLength));
    }

    /// <summary>The navigation mesh covering the walled area less its inset (area 0, so mask 1 finds it).</summary>
    public static NavMesh BuildNavMesh(FieldTuning field)
    {
        var (min, max) = WalkableBounds(field);
        var inset = new Vector3(Math.Max(0f, field.NavMeshInset), 0f, Math.Max(0f, field.NavMeshInset));
        return NavMesh.Rectangle(min + inset, max - inset, cellsX: 4, cellsZ: 8);
    }

    /// <summary>Builds the field's objects, inert, for the scene to add.</summary>
    public static FieldObjects Build(MatchTuning tuning, TeamLook home, TeamLook away)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        var f = tuning.Field;
        var root = new SceneObject("Field");
        root.AddBehaviour(new FieldVisual
        {
            PlayLength = f.PlayLength,
            EndZoneDepth = f.EndZoneDepth,
            Width = f.Width,
            HomeName = home.Name.ToUpperInvariant(),
            AwayName = away.Name.ToUpperInvariant(),

            // The painted "home" end zone lies at −z: the one the user's side defends.
            HomeEndZoneColor = home.Color,
            AwayEndZoneColor = away.Color,
        });

        var (min, max) = WalkableBounds(f);
        root.AddBehaviour(new PlayingArea { Min = min, Max = max, Width = f.Width, PlayLength = f.PlayLength, EndZoneDepth = f.EndZoneDepth });
        var ground = Child(root, "Ground", new Vector3(0f, -groundThickness / 2f, 0f));
        ground.AddBehaviour(new BoxCollider { Size = new Vector3(max.X - min.X + (2f * wallThickness), groundThickness, max.Z - min.Z + (2f * wallThickness)), IsGround = true });
        AddWalls(root, min, max);

        var zoneCentre = (f.PlayLength / 2f) + (f.EndZoneDepth / 2f);
        var homeZone = Zone(root, "HomeEndZone", "Home", new Vector3(0f, f.EndZoneHeight / 2f, zoneCentre), f);
        var awayZone = Zone(root, "AwayEndZone", "Away", new Vector3(0f, f.EndZoneHeight / 2f, -zoneCentre), f);

        var close = SpawnPoints(root, "CloseSpawnPoint", tuning.CloseSpawnPoints, Quaternion.Identity);
        var far = SpawnPoints(root, "FarSpawnPoint", tuning.FarSpawnPoints, MathUtil.Yaw(180f));
        var ball = Child(root, "BallSpawnPoint", tuning.BallSpawnPoint);
        var goal = f.PlayLength / 2f;
        var corner = f.Width / 2f;
        var confetti = new List<ParticleSystem?>
        {
            Confetti(root, "ConfettiHomeLeft", new Vector3(-corner, 0f, goal), home.Color),
            Confetti(root, "ConfettiHomeRight", new Vector3(corner, 0f, goal), away.Color),
            Confetti(root, "ConfettiAwayLeft", new Vector3(-corner, 0f, -goal), home.Color),
            Confetti(root, "ConfettiAwayRight", new Vector3(corner, 0f, -goal), away.Color),
        };
        return new FieldObjects(root, homeZone, awayZone, close, far, ball, confetti);
    }

    // A burst thrown up and inwards from a goal-line corner, falling back like paper.
    private static ParticleSystem Confetti(SceneObject root, string name, Vector3 position, Color color)
    {
        var inwards = new Vector3(-MathF.Sign(position.X) * 0.4f, 1f, 0f);
        return Child(root, name, position).AddBehaviour(new ParticleSystem
        {
            PlayOnStart = false,
            BurstCount = 90,
            Duration = 0.2f,
            Lifetime = 2.2f,
            LifetimeVariation = 0.5f,
            MinSpeed = 8f,
            MaxSpeed = 14f,
            Direction = Vector3.Normalize(inwards),
            Spread = 28f,
            StartSize = 0.22f,
            EndSize = 0.12f,
            StartColor = color,
            EndColor = Color.White.WithAlpha(0f),
            Gravity = new Vector3(0f, -6f, 0f),
            MaxParticles = 128,
        });
    }

    private static TouchdownController Zone(SceneObject root, string name, string side, Vector3 centre, FieldTuning f)
    {
        var zone = Child(root, name, centre);
        zone.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(f.Width, f.EndZoneHeight, f.EndZoneDepth) });
        return zone.AddBehaviour(new TouchdownController { side = side });
    }

    private static void AddWalls(SceneObject root, Vector3 min, Vector3 max)
    {
        var length = max.Z - min.Z + (2f * wallThickness);
        var width = max.X - min.X + (2f * wallThickness);
        var y = wallHeight / 2f;
        Wall(root, "WallLeft", new Vector3(min.X - (wallThickness / 2f), y, 0f), new Vector3(wallThickness, wallHeight, length));
        Wall(root, "WallRight", new Vector3(max.X + (wallThickness / 2f), y, 0f), new Vector3(wallThickness, wallHeight, length));
        Wall(root, "WallBack", new Vector3(0f, y, min.Z - (wallThickness / 2f)), new Vector3(width, wallHeight, wallThickness));
        Wall(root, "WallFront", new Vector3(0f, y, max.Z + (wallThickness / 2f)), new Vector3(width, wallHeight, wallThickness));
    }

    private static void Wall(SceneObject root, string name, Vector3 centre, Vector3 size) =>
        Child(root, name, centre).AddBehaviour(new BoxCollider { Size = size });

    private static List<SceneObject> SpawnPoints(SceneObject root, string name, IReadOnlyList<Vector2> spots, Quaternion facing)
    {
        var points = new List<SceneObject>(spots.Count);
        for (var i = 0; i < spots.Count; i++)
        {
            var p = Child(root, name + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(spots[i].X, 0f, spots[i].Y));
            p.LocalRotation = facing;
            points.Add(p);
        }

        return points;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name) { LocalPosition = localPosition };
        o.SetParent(parent, keepWorld: false);
        return o;
    }
}

/// <summary>How a team shows on the field: its name and main colour.</summary>
/// <param name="Name">The team's name.</param>
/// <param name="Color">Its main colour.</param>
public readonly record struct TeamLook(string Name, Color Color);
