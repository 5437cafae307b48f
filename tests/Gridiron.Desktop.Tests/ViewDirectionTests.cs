using System.Numerics;
using Gridiron.Desktop.Rendering;
using Gridiron.Engine;
using Gridiron.Engine.Rendering;
using Gridiron.Engine.Scene;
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

    private static string ArtifactFolder =>
        Path.Combine(Environment.GetEnvironmentVariable("GRIDIRON_ARTIFACTS") ?? Path.GetTempPath(), "desktop-pictures");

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
            var cam = window.Camera ?? throw new InvalidOperationException("the scene has a camera");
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
