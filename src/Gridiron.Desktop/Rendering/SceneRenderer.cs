using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Particles;
using Gridiron.Engine.Physics;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Presentation;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Gridiron.Desktop.Rendering;

/// <summary>Draws the scene's 3D side: background, stands, field, ground markers and shadows, figures, particles.</summary>
/// <remarks>
/// Every frame it walks the active objects for their render descriptions; objects without any are skipped.
/// Bodies moved by the physics are drawn between their last two steps, so motion is smooth at any frame rate.
/// </remarks>
internal sealed partial class SceneRenderer : IDisposable
{
    private const float decalLift = 0.02f;

    // Behind every marker in high contrast: dark enough to part it from the grass, the lines and any kit.
    private static readonly Color contrastEdge = new(8, 10, 14, 230);
    private const int maxCapsuleMeshes = 256;

    private readonly FontSet fonts;
    private readonly LitShader lit;
    private readonly Mesh cube;
    private readonly Mesh[] spheres;
    private readonly Mesh[] cylinders;
    private readonly Mesh unitCapsule;
    private readonly Dictionary<(int Radius, int Height, int Detail), Mesh> capsules = [];
    private Material plain;
    private Material fieldMaterial;
    private Material crowdMaterial;
    private Mesh fieldMesh;
    private Mesh standSeats;
    private Mesh standLips;
    private Texture2D fieldTexture;
    private Texture2D crowdTexture;
    private FieldKey fieldKey;
    private bool hasField;

    private readonly List<CameraView> cameras = [];
    private readonly List<FieldVisual> fields = [];
    private readonly List<GroundMarker> markers = [];
    private readonly List<ModelVisual> models = [];
    private readonly List<ScreenFade> fades = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private readonly Texture2D dot;
    private CameraView? trackedCamera;
    private long trackedStep = -1;
    private Vector3 cameraPrevious;
    private Vector3 cameraCurrent;
    private Quaternion cameraPreviousRotation = Quaternion.Identity;
    private Quaternion cameraCurrentRotation = Quaternion.Identity;
    private readonly List<Matrix4x4> partMatrices = [];
    private readonly List<Matrix4x4> modelWorlds = [];
    private readonly FigureBatch figures = new();
    private readonly List<(Mesh Mesh, Matrix4x4 World, Color Colour)> translucent = [];
    private Frustum frustum;
    private int frameHeight;
    private FrameCounts counts;

    public SceneRenderer(FontSet fonts)
    {
        this.fonts = fonts;
        lit = new LitShader();
        cube = GenMeshCube(1f, 1f, 1f);
        spheres = [.. Details.Select(d => Gfx.GenSphere(0.5f, d.SphereRings, d.Slices))];
        cylinders = [.. Details.Select(d => Gfx.GenCentredCylinder(0.5f, 1f, d.Slices))];
        unitCapsule = Gfx.GenCapsule(0.5f, 2f);
        plain = LoadMaterialDefault();
        plain.Shader = lit.Shader;
        fieldMaterial = LoadMaterialDefault();
        fieldMaterial.Shader = lit.Shader;
        crowdMaterial = LoadMaterialDefault();
        crowdMaterial.Shader = lit.Shader;
        crowdTexture = MakeCrowdTexture();
        SetMaterialTexture(ref crowdMaterial, MaterialMapIndex.Diffuse, crowdTexture);
        dot = MakeDotTexture();
    }

    /// <summary>
    /// True when the last frame left the scene out, black, because its field was still being painted (for a frame or
    /// a few as a match opens); the window then leaves out the rest too and fades the picture in once it is there.
    /// </summary>
    public bool FieldPending { get; private set; }

    /// <summary>The screen fades found in the last drawn frame, for the overlay pass.</summary>
    public IReadOnlyList<ScreenFade> Fades => fades;

    /// <summary>The camera used in the last drawn frame, if any; <see cref="Gfx.WorldToScreen"/> places points in that frame.</summary>
    public ViewProjection? View { get; private set; }

    /// <summary>When set, every 3D call of the frames drawn is recorded into it (the render benchmark's reference).</summary>
    public DrawTrace? Trace { get; set; }

    /// <summary>Markers and rings twice as thick and fully opaque, each over a dark edge that holds it off the grass and the kits.</summary>
    public bool HighContrast { get; set; }

    /// <summary>How many meshes, decals and particles the last frame drew.</summary>
    public FrameCounts Counts => counts;

    public void Draw(GameHost host, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(host);
        Draw(host.Roots, host.Time.PhysicsStepCount, host.Time.InterpolationAlpha, screenWidth, screenHeight);
    }

    /// <summary>
    /// Draws a scene given by its root objects: the match's, or a replay's stand-ins. <paramref name="physicsStep"/> and
    /// <paramref name="alpha"/> place bodies and the camera between their last two steps (a replay poses its own and
    /// passes 1).
    /// </summary>
    /// <param name="roots">The scene's root objects.</param>
    /// <param name="physicsStep">The number of the last physics step.</param>
    /// <param name="alpha">How far the frame lies from that step to the next, 0 to 1.</param>
    /// <param name="screenWidth">The target's width in pixels.</param>
    /// <param name="screenHeight">The target's height in pixels.</param>
    /// <param name="aspect">The picture's width over its height; by default the window's render size.</param>
    public void Draw(IReadOnlyList<SceneObject> roots, long physicsStep, float alpha, int screenWidth, int screenHeight, float? aspect = null)
    {
        ArgumentNullException.ThrowIfNull(roots);
        Collect(roots);
        counts = default;
        FieldPending = false;
        var view = cameras.Count > 0 ? cameras[0] : null;
        var skyTop = view?.SkyTop ?? new Gridiron.Engine.Scene.Color(24, 30, 46);
        var horizon = view?.SkyHorizon ?? new Gridiron.Engine.Scene.Color(70, 86, 112);
        ClearBackground(Gfx.ToRaylib(horizon));
        DrawRectangleGradientV(0, 0, screenWidth, screenHeight, Gfx.ToRaylib(skyTop), Gfx.ToRaylib(horizon));
        if (view is null)
        {
            View = null;
            return;
        }

        var (camPos, camRot) = SmoothedCamera(view, physicsStep, alpha);
        var projection = ViewProjection.Create(camPos, camRot, view.FieldOfView, aspect ?? (GetRenderWidth() / (float)Math.Max(1, GetRenderHeight())));
        var camera = Gfx.CameraOf(projection);
        View = projection;
        if (Trace is { } trace)
        {
            trace.Camera = camera;
            trace.View = projection;
            trace.SkyTop = Gfx.ToRaylib(skyTop);
            trace.Horizon = Gfx.ToRaylib(horizon);
        }

        var fogColor = new Vector3(horizon.R, horizon.G, horizon.B) / 255f;
        lit.SetView(camera.Position, fogColor, 60f, 220f);

        var field = fields.Count > 0 ? fields[0] : null;
        if (field is not null && !FieldReady(field))
        {
            FieldPending = true;
            ClearBackground(Color.Black);
            return;
        }

        Gfx.BeginGameView(projection);
        if (field is not null)
        {
            DrawField(field, view.ShowStands);
        }

        DrawDecals(alpha);
        frustum = Frustum.Of(projection);

        // The target's own height: a replay's picture may be smaller than the window.
        frameHeight = screenHeight;
        DrawModels();
        DrawParticles(camera);
        Gfx.EndGameView();
        DrawOverHead(projection, alpha, screenWidth, screenHeight);
        DrawLabels(projection, alpha, screenWidth, screenHeight);
    }

    public void Dispose()
    {
        if (painting is not null)
        {
            UnloadImage(painting.GetAwaiter().GetResult());
            painting = null;
        }

        foreach (var m in capsules.Values)
        {
            UnloadMesh(m);
        }

        capsules.Clear();
        figures.Dispose();
        UnloadMesh(cube);
        foreach (var m in spheres.Concat(cylinders))
        {
            UnloadMesh(m);
        }

        UnloadMesh(unitCapsule);
        if (hasField)
        {
            UnloadMesh(fieldMesh);
            UnloadMesh(standSeats);
            UnloadMesh(standLips);
            UnloadTexture(fieldTexture);
        }

        UnloadTexture(crowdTexture);
        UnloadTexture(dot);
        lit.Dispose();
    }

    // ---- scene walk ----

    private void Collect(IReadOnlyList<SceneObject> roots)
    {
        cameras.Clear();
        fields.Clear();
        markers.Clear();
        models.Clear();
        fades.Clear();
        particleSystems.Clear();
        labels.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i]);
        }
    }

    private void Visit(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return;
        }

        var behaviours = o.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed || !b.Enabled)
            {
                continue;
            }

            switch (b)
            {
                case ModelVisual m: models.Add(m); break;
                case GroundMarker g: markers.Add(g); break;
                case CameraView c: cameras.Add(c); break;
                case FieldVisual f: fields.Add(f); break;
                case ScreenFade s: fades.Add(s); break;
                case ParticleSystem p: particleSystems.Add(p); break;
                case WorldLabel l: labels.Add(l); break;
                default: break;
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i]);
        }
    }

    /// <summary>The object's drawing transform: bodies the physics moved are placed between their last two steps.</summary>
    internal static Matrix4x4 DrawMatrix(SceneObject o, float alpha)
    {
        var body = o.GetBehaviour<Rigidbody>();
        if (body is not null && Vector3.DistanceSquared(o.Position, body.CurrentPosition) < 1e-8f)
        {
            return Matrix4x4.CreateScale(o.LossyScale)
                * Matrix4x4.CreateFromQuaternion(body.InterpolatedRotation(alpha))
                * Matrix4x4.CreateTranslation(body.InterpolatedPosition(alpha));
        }

        var local = Matrix4x4.CreateScale(o.LocalScale)
            * Matrix4x4.CreateFromQuaternion(o.LocalRotation)
            * Matrix4x4.CreateTranslation(o.LocalPosition);
        return o.Parent is null ? local : local * DrawMatrix(o.Parent, alpha);
    }

    /// <summary>
    /// The camera rig moves on physics steps, not frames; drawing it between its last two step poses keeps the view
    /// from juddering when the frame rate and the step rate differ.
    /// </summary>
    private (Vector3 Position, Quaternion Rotation) SmoothedCamera(CameraView view, long physicsStep, float alpha)
    {
        var o = view.SceneObject;
        var pos = o.Position;
        var rot = o.Rotation;
        if (!ReferenceEquals(view, trackedCamera) || Vector3.DistanceSquared(pos, cameraCurrent) > 25f)
        {
            // A new camera or a cut (back to the start position): no blending from the old place.
            trackedCamera = view;
            cameraPrevious = cameraCurrent = pos;
            cameraPreviousRotation = cameraCurrentRotation = rot;
            trackedStep = physicsStep;
            return (pos, rot);
        }

        if (physicsStep != trackedStep)
        {
            cameraPrevious = cameraCurrent;
            cameraPreviousRotation = cameraCurrentRotation;
            trackedStep = physicsStep;
        }

        cameraCurrent = pos;
        cameraCurrentRotation = rot;
        return (Vector3.Lerp(cameraPrevious, cameraCurrent, alpha), Quaternion.Slerp(cameraPreviousRotation, cameraCurrentRotation, alpha));
    }

    // ---- ground markers and shadows ----

    private void DrawDecals(float alpha)
    {
        BeginNoDepth();
        var shift = LitShader.ShadowShift;
        modelWorlds.Clear();
        for (var i = 0; i < models.Count; i++)
        {
            var m = models[i];
            var world = DrawMatrix(m.SceneObject, alpha);
            modelWorlds.Add(world);
            if (!m.CastShadow || m.ShadowRadius <= 0f)
            {
                continue;
            }

            // The shadow stays on the ground and fades as the figure rises (a ball in flight, a thrown player).
            var p = world.Translation;
            var height = MathF.Max(0f, p.Y - 1f);
            var fade = Math.Clamp(1f - (height / 6f), 0.15f, 1f);
            var r = m.ShadowRadius * (1f + (height * 0.08f));
            var at = new Vector3(p.X + (shift.X * height), decalLift * 0.6f, p.Z + (shift.Y * height));
            var shade = new Color(0, 0, 0, (int)(150 * fade));
            OnGround(at, 0f);
            DrawCircleGradient(0, 0, r, shade, new Color(0, 0, 0, 0));
            Rlgl.PopMatrix();
            counts.Decals++;
            Trace?.Draws.Add(new TracedDraw { Kind = TracedKind.Shadow, At = at, Radius = r, Color = shade });
        }

        for (var i = 0; i < markers.Count; i++)
        {
            DrawMarker(markers[i], alpha);
        }

        EndNoDepth();
    }

    private void BeginNoDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Trace?.Draws.Add(new TracedDraw { Kind = TracedKind.BeginNoDepth });
    }

    private void EndNoDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Trace?.Draws.Add(new TracedDraw { Kind = TracedKind.EndNoDepth });
    }

    private void DrawMarker(GroundMarker g, float alpha)
    {
        var radius = g.Radius;
        if (!(radius > 0f) || g.Color.A == 0)
        {
            return;
        }

        var world = DrawMatrix(g.SceneObject, alpha);
        var p = world.Translation;
        var fwd = Vector3.TransformNormal(Vector3.UnitZ, world);
        var yaw = MathF.Atan2(fwd.X, fwd.Z) * (180f / MathF.PI);
        var fill = Math.Clamp(g.Fill, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }

        var colour = Gfx.ToRaylib(g.Color);
        var width = g.Width;
        var edge = 0f;
        if (HighContrast)
        {
            width *= 2f;
            edge = MathF.Max(0.04f, width * 0.4f);
            colour.A = g.Shape == GroundMarkerShape.Ring || g.Shape == GroundMarkerShape.Diamond ? (byte)255 : colour.A;
        }

        var at = new Vector3(p.X, g.Height + decalLift, p.Z);
        OnGround(at, yaw);

        // After the yaw the object's forward is +y of the 2D shapes (90°); sectors open symmetrically about it.
        var start = 90f - (fill * 180f);
        var end = 90f + (fill * 180f);
        var segments = Math.Clamp((int)(radius * 12f * fill) + 12, 12, 96);
        switch (g.Shape)
        {
            case GroundMarkerShape.Ring:
                var inner = MathF.Max(0f, radius - MathF.Max(0.01f, width));
                if (edge > 0f)
                {
                    MarkerShapes.Ring(g.Pattern, MathF.Max(0f, inner - edge), radius + edge, start, end, segments, contrastEdge);
                }

                MarkerShapes.Ring(g.Pattern, inner, radius, start, end, segments, colour);
                counts.Decals++;
                Trace?.Draws.Add(new TracedDraw
                {
                    Kind = TracedKind.Ring, At = at, Yaw = yaw, Inner = inner, Radius = radius, Start = start, End = end,
                    Segments = segments, Color = colour, Pattern = g.Pattern,
                });
                break;
            case GroundMarkerShape.Disc:
            case GroundMarkerShape.Pie:
                DrawCircleSector(Vector2.Zero, radius, start, end, segments, colour);
                if (edge > 0f)
                {
                    DrawRing(Vector2.Zero, radius, radius + edge, start, end, segments, contrastEdge);
                }

                counts.Decals++;
                Trace?.Draws.Add(new TracedDraw
                {
                    Kind = TracedKind.Sector, At = at, Yaw = yaw, Radius = radius, Start = start, End = end,
                    Segments = segments, Color = colour,
                });
                break;
            case GroundMarkerShape.Diamond:
                if (edge > 0f)
                {
                    MarkerShapes.Diamond(radius + (edge * 1.41f), width + (2f * edge), contrastEdge);
                }

                MarkerShapes.Diamond(radius, width, colour);
                counts.Decals++;
                Trace?.Draws.Add(new TracedDraw { Kind = TracedKind.Diamond, At = at, Yaw = yaw, Radius = radius, Inner = width, Color = colour });
                break;
            default:
                break;
        }

        Rlgl.PopMatrix();
    }

    /// <summary>Pushes a transform that lays 2D shapes flat on the ground: 2D x is world +x, 2D y is world +z.</summary>
    internal static void OnGround(Vector3 at, float yawDegrees)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(at.X, at.Y, at.Z);
        if (yawDegrees != 0f)
        {
            // A turn about +y by the yaw carries world +z (2D y) onto the object's forward.
            Rlgl.Rotatef(yawDegrees, 0, 1, 0);
        }

        Rlgl.Rotatef(90, 1, 0, 0);

        // 2D shapes are emitted at rlgl's 2D depth (z = -1, creeping up per shape): cancel it so they lie flat on the
        // ground instead of a unit above it.
        Rlgl.Translatef(0, 0, 1);
    }

    // ---- figures ----

    private void DrawModels()
    {
        // Opaque parts go into the shared mesh; translucent ones keep a call each, after it, so they blend over the
        // figures behind them.
        figures.Begin();
        translucent.Clear();
        for (var i = 0; i < models.Count; i++)
        {
            var model = models[i];
            var world = modelWorlds[i];
            model.ComputeModelMatrices(partMatrices);
            if (!InView(model, world))
            {
                counts.Culled++;
                continue;
            }

            var detail = Detail(frustum.PixelsPerMetre(world.Translation, frameHeight));
            var parts = model.Parts;
            for (var p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                if (!part.Visible || part.Color.A == 0 || !Placed(part, partMatrices[p] * world, detail, out var mesh, out var placed))
                {
                    continue;
                }

                var colour = Gfx.ToRaylib(part.Color);
                if (colour.A == 255)
                {
                    figures.Add(mesh, placed, colour);
                    counts.Meshes++;
                }
                else
                {
                    translucent.Add((mesh, placed, colour));
                }
            }
        }

        counts.MeshCalls += figures.Draw(plain, Trace);
        for (var i = 0; i < translucent.Count; i++)
        {
            var (mesh, placed, colour) = translucent[i];
            Submit(mesh, plain, colour, placed);
        }
    }

    /// <summary>
    /// How finely round parts are cut, by how large a metre shows where the figure stands: the finest near the
    /// camera, coarser far off, each chosen so a limb's outline strays from the true curve by under about half a
    /// pixel at the nearest distance it is used.
    /// </summary>
    internal static readonly (float PixelsPerMetre, int Slices, int SphereRings, int CapsuleSlices, int CapsuleRings)[] Details =
    [
        (100f, 20, 14, 16, 8),
        (30f, 12, 8, 10, 4),
        (0f, 8, 5, 6, 2),
    ];

    internal static int Detail(float pixelsPerMetre)
    {
        var d = 0;
        while (d < Details.Length - 1 && pixelsPerMetre < Details[d].PixelsPerMetre)
        {
            d++;
        }

        return d;
    }

    /// <summary>
    /// False when the figure lies wholly outside the view (behind the camera or off to a side): a sphere round the
    /// object holding every part, tested against the view's four side planes and the near plane.
    /// </summary>
    private bool InView(ModelVisual model, Matrix4x4 world)
    {
        var parts = model.Parts;
        var reach = 0f;
        for (var p = 0; p < parts.Count; p++)
        {
            var size = parts[p].Size;
            var m = partMatrices[p];
            var scale = MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
                MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));
            reach = MathF.Max(reach, m.Translation.Length() + (MathF.Sqrt(scale) * size.Length() * 0.5f));
        }

        var worldScale = MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23,
                world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));
        var radius = (reach * worldScale) + 0.05f;
        return frustum.Touches(world.Translation, radius);
    }

    /// <summary>The mesh a part draws with and where: the shared unit shapes scaled to the part, a capsule of its own size.</summary>
    private bool Placed(VisualPart part, Matrix4x4 placed, int detail, out Mesh mesh, out Matrix4x4 world)
    {
        var size = part.Size;
        switch (part.Shape)
        {
            case VisualShape.Box:
                (mesh, world) = (cube, Matrix4x4.CreateScale(size) * placed);
                return true;
            case VisualShape.Sphere:
                (mesh, world) = (spheres[detail], Matrix4x4.CreateScale(size) * placed);
                return true;
            case VisualShape.Cylinder:
                (mesh, world) = (cylinders[detail], Matrix4x4.CreateScale(size) * placed);
                return true;
            case VisualShape.Capsule:
                (mesh, world) = Capsule(size, placed, detail);
                return true;
            default:
                (mesh, world) = (default, default);
                return false;
        }
    }

    private (Mesh Mesh, Matrix4x4 World) Capsule(Vector3 size, Matrix4x4 placed, int detail)
    {
        var radius = MathF.Max(0.005f, size.X * 0.5f);
        var height = MathF.Max(size.Y, radius * 2f);
        var key = ((int)MathF.Round(radius * 200f), (int)MathF.Round(height * 100f), detail);
        if (!capsules.TryGetValue(key, out var mesh))
        {
            if (capsules.Count >= maxCapsuleMeshes)
            {
                // Past the cache, stretch a stock capsule rather than make ever more meshes.
                return (unitCapsule, Matrix4x4.CreateScale(radius * 2f, height / 2f, radius * 2f) * placed);
            }

            var d = Details[detail];
            mesh = Gfx.GenCapsule(key.Item1 / 200f, key.Item2 / 100f, d.CapsuleRings, d.CapsuleSlices);
            capsules[key] = mesh;
        }

        var depth = size.Z > 0f && size.X > 0f ? size.Z / size.X : 1f;
        return (mesh, Matrix4x4.CreateScale(1f, 1f, depth) * placed);
    }

    /// <summary>Every mesh goes through here: one colour on the material, one draw, counted and traced.</summary>
    private void Submit(Mesh mesh, Material material, Color colour, Matrix4x4 world, TracedKind kind = TracedKind.Mesh)
    {
        SetDiffuse(ref material, colour);
        var m = Gfx.ToRaylib(world);
        DrawMesh(mesh, material, m);
        counts.Meshes++;
        counts.MeshCalls++;
        Trace?.Draws.Add(new TracedDraw { Kind = kind, Mesh = mesh, Material = material, RaylibMatrix = m, Color = colour });
    }

    // ---- particles ----

    private void DrawParticles(Camera3D camera)
    {
        if (particleSystems.Count == 0)
        {
            return;
        }

        // Soft sprites facing the camera: depth-tested against the figures, but not hiding one another.
        BeginNoDepth();
        for (var i = 0; i < particleSystems.Count; i++)
        {
            var live = particleSystems[i].Particles;
            for (var p = 0; p < live.Length; p++)
            {
                ref readonly var particle = ref live[p];
                if (particle.Size > 0f && particle.Color.A > 0)
                {
                    var colour = Gfx.ToRaylib(particle.Color);
                    DrawBillboard(camera, dot, particle.Position, particle.Size, colour);
                    counts.Particles++;
                    Trace?.Draws.Add(new TracedDraw
                    {
                        Kind = TracedKind.Billboard, At = particle.Position, Radius = particle.Size, Color = colour, Texture = dot,
                    });
                }
            }
        }

        EndNoDepth();
    }

    private static Texture2D MakeDotTexture()
    {
        var img = GenImageGradientRadial(32, 32, 0.35f, Color.White, new Color(255, 255, 255, 0));
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    internal static unsafe void SetDiffuse(ref Material m, Color c) => m.Maps[(int)MaterialMapIndex.Diffuse].Color = c;
}
