using System.Numerics;
using Gridiron.Desktop.Rendering;
using Gridiron.Engine;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
using Gridiron.Game.Presentation;
using Gridiron.Game.Scenes;
using Color = Gridiron.Engine.Scene.Color;

namespace Gridiron.Desktop.Tests;

/// <summary>
/// The match camera stands behind the user's side looking along +z: the stick's right (+x) must show on the right of
/// the screen, and a cone turned towards +x must open to the right.
/// </summary>
[Collection("raylib")]
public class ViewDirectionTests
{
    private static readonly Color plusX = new(230, 40, 40);
    private static readonly Color minusX = new(230, 230, 40);
    private static readonly Color cone = new(40, 230, 40);

    private static string ArtifactFolder => Tools.PictureFolder("desktop-pictures");

    [DisplayFact]
    public void Frame_ShowsWorldPlusXOnTheRight_AndATurnedConeOpensThatWay_WhenSeenFromBehindTheAttack()
    {
        var shot = Path.Combine(ArtifactFolder, "view-direction.png");
        using var host = new GameHost(new GameHostOptions { CaptureLog = true, RethrowExceptions = true });
        host.RegisterScene(0, Build);
        host.LoadSceneNow(0);

        Vector2 expectedPlusX;
        using (var window = DesktopWindow.Open(host, 1280, 720, GameSetup.DefaultContentDirectory))
        {
            window.Frame();
            window.Frame(shot);
            var cam = window.View ?? throw new InvalidOperationException("the scene has a camera");
            expectedPlusX = Gfx.WorldToScreen(new Vector3(6f, 0f, 0f), cam, 1280, 720);
        }

        using var pic = new Picture(shot);
        var right = Centroid(pic, plusX);
        var left = Centroid(pic, minusX);
        var opening = Centroid(pic, cone);
        Assert.True(right.X > 700 && left.X < 580, $"disc at +x drawn at {right}, disc at -x at {left}: the picture is mirrored");

        // The cone's tip is on the camera's centre line; a cone facing +x lies to the right of it.
        Assert.True(opening.X > 700, $"a cone facing +x is drawn around {opening}: it opens the other way");
        Assert.True(Vector2.Distance(right, expectedPlusX) < 25f, $"the frame's world-to-screen mapping puts +x at {expectedPlusX}, the picture at {right}");
    }

    [DisplayFact]
    public void EndZoneNames_ReadTheRightWayRound_FromWhereTheMatchCameraLooks()
    {
        // An "L" in each end zone, seen from above with up the field at the top of the picture, as the match camera
        // has it: its stem on the left and its foot along the bottom, or the painting is mirrored or upside down.
        var shot = Path.Combine(ArtifactFolder, "end-zone-names.png");
        using var host = new GameHost(new GameHostOptions { CaptureLog = true, RethrowExceptions = true });
        var field = new FieldVisual
        {
            PlayLength = 48f,
            EndZoneDepth = 8f,
            Width = 34f,
            HomeName = "L",
            AwayName = "L",
            HomeEndZoneColor = new Color(0, 0, 0),
            AwayEndZoneColor = new Color(0, 0, 0),
        };
        host.RegisterScene(0, h =>
        {
            h.CreateObject("Field").AddBehaviour(field);
            var cam = h.CreateObject("Camera");
            cam.Position = new Vector3(0f, 22f, 28f);
            cam.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            cam.AddBehaviour(new CameraView { FieldOfView = 50f, ShowStands = false });
        });
        host.LoadSceneNow(0);
        using (var window = DesktopWindow.Open(host, 1280, 720, GameSetup.DefaultContentDirectory))
        {
            window.Frame();
            window.Frame(shot);
        }

        using var pic = new Picture(shot);
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        bool Glyph(int x, int y)
        {
            var c = pic[x, y];
            return c.R > 150 && c.G > 150 && c.B > 150;
        }

        // The end zone is black: the only light pixels inside it are the letter's (its border lines are kept out).
        for (var y = 240; y < 480; y++)
        {
            for (var x = 80; x < 1200; x++)
            {
                if (Glyph(x, y))
                {
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
                }
            }
        }

        Assert.True(right > left + 20 && bottom > top + 20, $"no letter found in the end zone ({left}..{right}, {top}..{bottom})");
        int Run(int y)
        {
            var n = 0;
            for (var x = left; x <= right; x++)
            {
                n += Glyph(x, y) ? 1 : 0;
            }

            return n;
        }

        var footRow = bottom - ((bottom - top) / 10);
        var stemRow = top + ((bottom - top) / 3);
        Assert.True(Run(footRow) > Run(stemRow) * 2, $"the foot is not along the bottom ({Run(footRow)} lit at the bottom, {Run(stemRow)} higher up): upside down");
        var stemCentre = 0.0;
        var n = 0;
        for (var x = left; x <= right; x++)
        {
            if (Glyph(x, stemRow))
            {
                stemCentre += x;
                n++;
            }
        }

        Assert.True(stemCentre / n < (left + right) / 2.0, "the stem is on the right: mirrored");
    }

    private static void Build(GameHost host)
    {
        // The match's own camera: behind and above the home side, looking up the field.
        var cam = host.CreateObject("Camera");
        cam.Position = new Vector3(0f, 15f, -26f);
        cam.LookAt(new Vector3(0f, 0f, -2f));
        cam.AddBehaviour(new CameraView { FieldOfView = 50f });

        Disc(host, "PlusX", new Vector3(6f, 0f, 0f), plusX);
        Disc(host, "MinusX", new Vector3(-6f, 0f, 0f), minusX);
        var turned = host.CreateObject("Cone");
        turned.Position = new Vector3(0f, 0f, -10f);
        turned.Rotation = MathUtil.Yaw(90f);
        turned.AddBehaviour(new GroundMarker { Shape = GroundMarkerShape.Pie, Radius = 5f, Fill = 0.2f, Color = cone });
    }

    private static void Disc(GameHost host, string name, Vector3 at, Color colour)
    {
        var o = host.CreateObject(name);
        o.Position = at;
        o.AddBehaviour(new GroundMarker { Shape = GroundMarkerShape.Disc, Radius = 1.5f, Color = colour });
    }

    private static Vector2 Centroid(Picture pic, Color want)
    {
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < pic.Height; y += 2)
        {
            for (var x = 0; x < pic.Width; x += 2)
            {
                var c = pic[x, y];
                if (Math.Abs(c.R - want.R) < 30 && Math.Abs(c.G - want.G) < 30 && Math.Abs(c.B - want.B) < 30)
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }

        Assert.True(n > 50, $"hardly any pixels of {want} in the frame ({n})");
        return new Vector2((float)(sx / n), (float)(sy / n));
    }
}

public class ViewProjectionAgreementTests
{
    // raylib's own mapping, turned left to right as the frame is drawn: what the window showed before the renderer
    // loaded the shared matrices.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(6f, 0f, 0f)]
    [InlineData(-8f, 1.8f, 14f)]
    [InlineData(12f, 0.5f, -18f)]
    public void SharedMatrices_PlacePointsWhereRaylibsCameraWould(float x, float y, float z)
    {
        var position = new Vector3(1f, 15f, -26f);
        var rotation = MathUtil.LookRotation(new Vector3(0f, -15f, 24f), Vector3.UnitY);
        var projection = ViewProjection.Create(position, rotation, 50f, 1280f / 720f);
        var camera = Gfx.CameraOf(projection);
        var point = new Vector3(x, y, z);

        var raylib = Raylib_cs.Raylib.GetWorldToScreenEx(point, camera, 1280, 720);
        var ours = Gfx.WorldToScreen(point, projection, 1280, 720);

        Assert.Equal(1280f - raylib.X, ours.X, 1);
        Assert.Equal(raylib.Y, ours.Y, 1);
    }
}
