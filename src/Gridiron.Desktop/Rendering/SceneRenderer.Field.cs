using System.Numerics;
using Gridiron.Game.Presentation;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Gridiron.Desktop.Rendering;

// The field and its surroundings: the grass painted once per look, and the stands and crowd baked into two meshes.
internal sealed partial class SceneRenderer
{
    private readonly record struct FieldKey(float Length, float EndZone, float Width, int Yards, Gridiron.Engine.Scene.Color Grass,
        Gridiron.Engine.Scene.Color Stripe, Gridiron.Engine.Scene.Color Line, Gridiron.Engine.Scene.Color Home,
        Gridiron.Engine.Scene.Color Away, string HomeName, string AwayName, float Stands);

    private Task<Image>? painting;
    private FieldKey paintingKey;

    /// <summary>
    /// True when the field of <paramref name="field"/>'s look is ready to draw. A new look (a new match's teams) is
    /// painted and its mipmaps made on a worker thread, some tens of milliseconds that would otherwise fall into the
    /// match's first frame; until then this is false and the window shows black, and only the upload is left here, in
    /// a frame of its own.
    /// </summary>
    private bool FieldReady(FieldVisual field)
    {
        var key = new FieldKey(field.PlayLength, field.EndZoneDepth, field.Width, field.Yards, field.GrassColor, field.StripeColor,
            field.LineColor, field.HomeEndZoneColor, field.AwayEndZoneColor, field.HomeName, field.AwayName, field.StandsDistance);
        if (hasField && key == fieldKey)
        {
            return true;
        }

        if (painting is not null && paintingKey != key)
        {
            // A look asked for before this one: its picture is no longer wanted.
            var old = painting.GetAwaiter().GetResult();
            UnloadImage(old);
            painting = null;
        }

        if (painting is null)
        {
            // The font is the window thread's to load; the worker only reads its glyphs.
            Font? font = fonts.HasTrueTypeFonts ? fonts.PainterFont : null;
            // The worker paints from a copy of the look, apart from the scene the game goes on changing.
            var look = new FieldVisual
            {
                PlayLength = field.PlayLength,
                EndZoneDepth = field.EndZoneDepth,
                Width = field.Width,
                Yards = field.Yards,
                GrassColor = field.GrassColor,
                StripeColor = field.StripeColor,
                LineColor = field.LineColor,
                HomeEndZoneColor = field.HomeEndZoneColor,
                AwayEndZoneColor = field.AwayEndZoneColor,
                HomeName = field.HomeName,
                AwayName = field.AwayName,
                StandsDistance = field.StandsDistance,
            };
            paintingKey = key;
            painting = Task.Run(() =>
            {
                var image = FieldPainter.Paint(look, font);
                TextureMips.AddMipmaps(ref image);
                return image;
            });
        }

        if (!painting.IsCompleted)
        {
            return false;
        }

        // The upload has a frame of its own, the picture still black; the field first shows in the next.
        var painted = painting.GetAwaiter().GetResult();
        painting = null;
        RebuildField(field, key, painted);
        return false;
    }

    private void DrawField(FieldVisual field, bool stands)
    {
        var o = field.SceneObject;
        var world = Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position);

        // A wide apron of darker turf, drawn without depth so the field always lies on top of it: four strips round
        // the field, reaching a metre under its edges, so the pixels the field covers are not shaded twice.
        var apron = Gfx.Shade(Gfx.ToRaylib(field.GrassColor), 0.72f);
        Rlgl.DisableDepthMask();
        float outerX = field.Width + 40f, outerZ = field.TotalLength + 40f, innerX = field.Width - 2f, innerZ = field.TotalLength - 2f;
        var side = (outerX - innerX) * 0.5f;
        var end = (outerZ - innerZ) * 0.5f;
        for (var s = -1; s <= 1; s += 2)
        {
            Submit(cube, plain, apron, Matrix4x4.CreateScale(side, 0.01f, outerZ)
                * Matrix4x4.CreateTranslation(s * (innerX + side) * 0.5f, -0.02f, 0) * world, TracedKind.FlatMesh);
            Submit(cube, plain, apron, Matrix4x4.CreateScale(innerX, 0.01f, end)
                * Matrix4x4.CreateTranslation(0, -0.02f, s * (innerZ + end) * 0.5f) * world, TracedKind.FlatMesh);
        }

        Rlgl.EnableDepthMask();

        Submit(fieldMesh, fieldMaterial, Color.White, world);

        if (stands)
        {
            DrawStands(world);
        }
    }

    private void RebuildField(FieldVisual field, FieldKey key, Image image)
    {
        if (hasField)
        {
            UnloadMesh(fieldMesh);
            UnloadMesh(standSeats);
            UnloadMesh(standLips);
            UnloadTexture(fieldTexture);
        }

        fieldTexture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(fieldTexture, TextureFilter.Anisotropic8X);
        SetTextureWrap(fieldTexture, TextureWrap.Clamp);
        fieldMesh = GenMeshPlane(field.Width, field.TotalLength, 1, 1);
        BuildStands(field);
        SetMaterialTexture(ref fieldMaterial, MaterialMapIndex.Diffuse, fieldTexture);
        fieldKey = key;
        hasField = true;
    }

    private void DrawStands(Matrix4x4 world)
    {
        Submit(standSeats, crowdMaterial, Color.White, world);
        Submit(standLips, plain, new Color(70, 74, 84, 255), world);
    }

    // The stands never move with respect to the field: their blocks are baked into two meshes when the field is
    // built, so they cost two draws instead of two per block.
    private void BuildStands(FieldVisual field)
    {
        // Three tiers of seating along each sideline and behind each end zone, filled with a painted crowd, each with
        // a concrete lip along its top.
        var seats = new List<Matrix4x4>();
        var lips = new List<Matrix4x4>();
        for (var tier = 0; tier < 3; tier++)
        {
            var rise = 1.6f + (tier * 1.8f);

            // The front tier's face stands the field's stand distance back from the lines.
            var back = field.StandsDistance + 1.7f + (tier * 3.2f);
            var sideLength = field.TotalLength + (2f * back) + 3.4f;
            var endLength = field.Width + (2f * back) + 3.4f;
            for (var side = -1; side <= 1; side += 2)
            {
                var x = side * ((field.Width * 0.5f) + back);
                Tier(new Vector3(x, rise * 0.5f, 0), new Vector3(3.4f, rise, sideLength));
                var z = side * ((field.TotalLength * 0.5f) + back);
                Tier(new Vector3(0, rise * 0.5f, z), new Vector3(endLength, rise, 3.4f));
            }
        }

        standSeats = Gfx.Baked(cube, seats);
        standLips = Gfx.Baked(cube, lips);

        void Tier(Vector3 centre, Vector3 size)
        {
            seats.Add(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre));
            lips.Add(Matrix4x4.CreateScale(size.X + 0.05f, 0.25f, size.Z + 0.05f)
                * Matrix4x4.CreateTranslation(centre + new Vector3(0, (size.Y * 0.5f) + 0.1f, 0)));
        }
    }

    private static unsafe Texture2D MakeCrowdTexture()
    {
        // Seeded so every run paints the same crowd.
        var rng = new Random(1920);
        var img = GenImageColor(256, 64, new Color(40, 44, 54, 255));
        Color[] shirts =
        [
            new(170, 40, 50, 255), new(30, 60, 150, 255), new(220, 220, 225, 255), new(230, 180, 40, 255),
            new(60, 60, 66, 255), new(120, 30, 40, 255), new(25, 40, 90, 255), new(200, 120, 60, 255),
        ];
        for (var y = 1; y < 64; y += 4)
        {
            for (var x = 1; x < 256; x += 3)
            {
                if (rng.NextSingle() < 0.85f)
                {
                    var c = shirts[rng.Next(shirts.Length)];
                    ImageDrawRectangle(ref img, x, y, 2, 3, c);
                    ImageDrawPixel(ref img, x, y - 1 < 0 ? 0 : y - 1, new Color(210, 170, 140, 255));
                }
            }
        }

        var tex = TextureMips.LoadWithMipmaps(ref img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }
}
