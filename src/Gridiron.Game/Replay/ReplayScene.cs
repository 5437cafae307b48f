using System.Numerics;
using Gridiron.Engine.Particles;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Replay;

/// <summary>
/// What the window draws while a replay is open: stand-ins for the recorded figures, markers, particles, the field
/// and the camera, posed by <see cref="ReplayPlayer"/>. They are plain objects outside any host's scene, so nothing of
/// the match sees them; the renderer draws them as it draws the match.
/// </summary>
public sealed class ReplayScene
{
    /// <summary>The most particles shown at once.</summary>
    public const int MaxParticles = 4096;

    private readonly List<SceneObject> roots = [];
    private readonly SceneObject?[] models = new SceneObject?[PlayRecording.SlotCapacity];
    private readonly ModelVisual?[] shownFrom = new ModelVisual?[PlayRecording.SlotCapacity];
    private readonly SceneObject?[] markers = new SceneObject?[PlayRecording.SlotCapacity];
    private readonly int[] modelUsed = new int[PlayRecording.SlotCapacity];
    private readonly int[] markerUsed = new int[PlayRecording.SlotCapacity];
    private readonly Particle[] particles = new Particle[MaxParticles];
    private readonly List<int> modelSlots = [];
    private readonly List<int> markerSlots = [];
    private readonly ParticleSystem particleSystem;
    private readonly WorldLabel holderLabel;
    private bool labelShown;
    private int frame;
    private int particleCount;

    /// <summary>Makes the camera, the field and the particles' stand-ins.</summary>
    public ReplayScene()
    {
        CameraObject = new SceneObject("ReplayCamera");
        Camera = CameraObject.AddBehaviour(new CameraView());
        FieldObject = new SceneObject("ReplayField");
        Field = FieldObject.AddBehaviour(new FieldVisual());
        var dust = new SceneObject("ReplayParticles");
        particleSystem = dust.AddBehaviour(new ParticleSystem { MaxParticles = MaxParticles, PlayOnStart = false });
        var label = new SceneObject("ReplayHolderLabel");
        holderLabel = label.AddBehaviour(new WorldLabel());
        label.SetActive(false);
        roots.Add(CameraObject);
        roots.Add(FieldObject);
        roots.Add(dust);
        roots.Add(label);
    }

    /// <summary>Everything to draw, for the renderer's walk (hidden stand-ins are inactive).</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>The camera's object; the player puts it where the chosen view looks from.</summary>
    public SceneObject CameraObject { get; }

    /// <summary>The camera's look (field of view, sky).</summary>
    public CameraView Camera { get; }

    /// <summary>The field's object.</summary>
    public SceneObject FieldObject { get; }

    /// <summary>The field's look, copied from the recorded play's field.</summary>
    public FieldVisual Field { get; }

    /// <summary>Figures shown in the last posed frame.</summary>
    public int ModelsShown { get; private set; }

    /// <summary>Markers shown in the last posed frame.</summary>
    public int MarkersShown { get; private set; }

    /// <summary>The holder's name shown in the last posed frame, or none.</summary>
    public string? HolderShown => labelShown ? holderLabel.Text : null;

    /// <summary>Particles shown in the last posed frame.</summary>
    public int ParticlesShown => particleCount;

    /// <summary>The figures shown in the last posed frame, each with the recorded figure it stands in for (for checks).</summary>
    public IEnumerable<(ModelVisual Source, SceneObject StandIn)> ShownModels()
    {
        foreach (var slot in modelSlots)
        {
            if (models[slot] is { ActiveSelf: true } o && shownFrom[slot] is { } source)
            {
                yield return (source, o);
            }
        }
    }

    /// <summary>The markers shown in the last posed frame (for checks).</summary>
    public IEnumerable<GroundMarker> ShownMarkers()
    {
        foreach (var slot in markerSlots)
        {
            if (markers[slot] is { ActiveSelf: true } o)
            {
                yield return o.GetBehaviour<GroundMarker>()!;
            }
        }
    }

    /// <summary>Takes the camera's look and the field of a recording.</summary>
    public void Dress(PlayRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        if (recording.CameraLook is { } look)
        {
            Camera.FieldOfView = look.FieldOfView;
            Camera.SkyTop = look.SkyTop;
            Camera.SkyHorizon = look.SkyHorizon;
            Camera.ShowStands = look.ShowStands;
        }

        FieldObject.SetActive(recording.Field is not null);
        if (recording.Field is { } f)
        {
            Field.PlayLength = f.PlayLength;
            Field.EndZoneDepth = f.EndZoneDepth;
            Field.Width = f.Width;
            Field.Yards = f.Yards;
            Field.GrassColor = f.GrassColor;
            Field.StripeColor = f.StripeColor;
            Field.LineColor = f.LineColor;
            Field.HomeEndZoneColor = f.HomeEndZoneColor;
            Field.AwayEndZoneColor = f.AwayEndZoneColor;
            Field.HomeName = f.HomeName;
            Field.AwayName = f.AwayName;
            Field.StandsDistance = f.StandsDistance;
            FieldObject.LocalPosition = f.SceneObject.Position;
            FieldObject.LocalRotation = f.SceneObject.Rotation;
        }

        // Stand-ins of the last replay keep no figure of the play before.
        Array.Clear(shownFrom);
    }

    /// <summary>Starts a frame: every stand-in is hidden unless shown again before <see cref="EndFrame"/>.</summary>
    public void BeginFrame()
    {
        frame++;
        labelShown = false;
        particleCount = 0;
        ModelsShown = 0;
        MarkersShown = 0;
    }

    /// <summary>Shows a recorded figure at a world pose.</summary>
    public void ShowModel(int slot, ModelVisual source, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(source);
        var o = models[slot];
        if (o is null)
        {
            o = new SceneObject("ReplayFigure");
            o.AddBehaviour(new ModelVisual());
            models[slot] = o;
            roots.Add(o);
            modelSlots.Add(slot);
        }

        var visual = o.GetBehaviour<ModelVisual>()!;
        if (!ReferenceEquals(shownFrom[slot], source))
        {
            // The parts are the recorded figure's own, shared: the renderer only reads them.
            shownFrom[slot] = source;
            visual.Parts.Clear();
            visual.Parts.AddRange(source.Parts);
            visual.CastShadow = source.CastShadow;
            visual.ShadowRadius = source.ShadowRadius;
        }

        o.LocalPosition = position;
        o.LocalRotation = rotation;
        o.LocalScale = scale;
        o.SetActive(true);
        modelUsed[slot] = frame;
        ModelsShown++;
    }

    /// <summary>Shows a recorded marker at a world pose.</summary>
    public void ShowMarker(int slot, in MarkerPose look, Vector3 position, Quaternion rotation)
    {
        var o = markers[slot];
        if (o is null)
        {
            o = new SceneObject("ReplayMarker");
            o.AddBehaviour(new GroundMarker());
            markers[slot] = o;
            roots.Add(o);
            markerSlots.Add(slot);
        }

        look.ApplyTo(o.GetBehaviour<GroundMarker>()!);
        o.LocalPosition = position;
        o.LocalRotation = rotation;
        o.SetActive(true);
        markerUsed[slot] = frame;
        MarkersShown++;
    }

    /// <summary>Shows the holder's label, as the match drew it over him, at his world position.</summary>
    public void ShowLabel(WorldLabel source, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(source);
        holderLabel.Text = source.Text;
        holderLabel.Height = source.Height;
        holderLabel.FontSize = source.FontSize;
        holderLabel.Color = source.Color;
        holderLabel.OutlineColor = source.OutlineColor;
        holderLabel.SceneObject.LocalPosition = position;
        labelShown = true;
    }

    /// <summary>Shows one particle; past <see cref="MaxParticles"/> more are dropped.</summary>
    public void ShowParticle(in Particle p)
    {
        if (particleCount < particles.Length)
        {
            particles[particleCount++] = p;
        }
    }

    /// <summary>Hides every stand-in not shown this frame.</summary>
    public void EndFrame()
    {
        for (var i = 0; i < modelSlots.Count; i++)
        {
            var slot = modelSlots[i];
            models[slot]!.SetActive(modelUsed[slot] == frame);
        }

        for (var i = 0; i < markerSlots.Count; i++)
        {
            var slot = markerSlots[i];
            markers[slot]!.SetActive(markerUsed[slot] == frame);
        }

        holderLabel.SceneObject.SetActive(labelShown);
        particleSystem.Show(particles.AsSpan(0, particleCount));
    }
}
