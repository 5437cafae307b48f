/*
 * Checks what the desktop renderer puts on screen by drawing real frames and reading pixels back
 * from saved pictures. Each picture test registers a scene on a GameHost, opens a DesktopWindow on
 * it, saves a frame to the artifact folder and reopens that file as a Picture. World points become
 * pixel positions through the camera in window.View, so they have to be projected while the window
 * is open and the wanted scene is loaded. Colours are judged by margins between channels or
 * points, not by exact values. The DrawMatrix test needs no window: it steps physics on the host
 * and looks at the resulting transform.
 */
using System.Numerics;
using Gridiron.Desktop.Rendering;
using Gridiron.Engine;
using Gridiron.Game.Scenes;
using Raylib_cs;

namespace Gridiron.Desktop.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because
/// raylib keeps its window and input as state of the whole process.
/// </summary>
[Collection("raylib")]
public class RendererTests
{
    private static string ArtifactFolder => Tools.PictureFolder("desktop-pictures");

    [DisplayFact]
    public void Frame_ShowsFieldMarkersFiguresAndUi_WhenTheDemoSceneIsDrawn()
    {
        using var data = new TempDir();
        var shot = Path.Combine(ArtifactFolder, "demo-scene.png");
        var empty = Path.Combine(ArtifactFolder, "empty-scene.png");
        using var host = new GameHost(new GameHostOptions { CaptureLog = true, RethrowExceptions = true });
        host.RegisterScene(0, DemoScene.Build);
        host.RegisterScene(1, h => h.CreateObject("Nothing to draw"));
        host.LoadSceneNow(0);

        // Declared outside the window's block because the camera is only at hand inside it, while
        // the pixels are compared after it closes.
        Vector2 ring, grass, homeTorso, coneAhead, coneBehind, turnedAhead, turnedBehind;
        using (var window = DesktopWindow.Open(host, 1280, 720, GameSetup.DefaultContentDirectory))
        {
            for (var i = 0; i < 3; i++)
            {
                // The display's pointer stays where the last test left it: keep it off the UI, or a button shows hovered.
                Raylib_cs.Raylib.SetMousePosition(4, 360);
                window.Frame();
            }

            // The view is read straight after the saved frame, so the projected points belong to
            // the same camera that drew the picture.
            window.Frame(shot);
            var cam = window.View ?? throw new InvalidOperationException("the demo scene has a camera");
            // The ring's band reaches inwards from its 1.1 m radius by 0.25 m, so it covers 0.85
            // to 1.1 m; 0.97 m towards -z lands near the middle of it.
            ring = Gfx.WorldToScreen(DemoScene.Marker!.Position + new Vector3(0, 0, -0.97f), cam, 1280, 720);
            grass = Gfx.WorldToScreen(new Vector3(-2f, 0f, 12f), cam, 1280, 720);
            homeTorso = Gfx.WorldToScreen(new Vector3(0.4f, 1.46f, 2f), cam, 1280, 720);
            // Both points lie 2.5 m from (1, 0, 2), one on each side along z, so only the
            // direction of the opening tells them apart.
            coneAhead = Gfx.WorldToScreen(new Vector3(1f, 0f, 4.5f), cam, 1280, 720);
            coneBehind = Gfx.WorldToScreen(new Vector3(1f, 0f, -0.5f), cam, 1280, 720);
            // The same pair for a pie turned to open along +x: 2.5 m on each side of (6, 0, -3).
            turnedAhead = Gfx.WorldToScreen(new Vector3(8.5f, 0f, -3f), cam, 1280, 720);
            turnedBehind = Gfx.WorldToScreen(new Vector3(3.5f, 0f, -3f), cam, 1280, 720);

            // A scene without camera or visuals still draws (the sky) and does not fail.
            host.LoadSceneNow(1);
            // The demo points are already projected, so swapping the scene in the same window
            // cannot shift them.
            window.Frame(empty);
        }

        // Runs after both scenes were drawn, so a warning or error logged by either one fails the
        // test.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != Gridiron.Engine.Logging.LogLevel.Info);
        using var pic = new Picture(shot);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));

        var field = At(pic, grass);
        // Grass is recognised by green leading red and blue by more than 30, which leaves room for
        // shading to change its brightness.
        Assert.True(field.G > field.R + 30 && field.G > field.B + 30, $"grass at {grass} is {field}");
        var marker = At(pic, ring);
        Assert.True(marker.R > 180 && marker.G > 130 && marker.B < 110, $"ring at {ring} is {marker}");
        // The pie opens along its object's forward (+z here), not behind it.
        var ahead = At(pic, coneAhead);
        var behind = At(pic, coneBehind);
        // Both points lie on the same kind of ground, so the test asks for extra blue relative to
        // the other point instead of a fixed colour.
        Assert.True(ahead.B > behind.B + 25, $"cone ahead {ahead}, behind {behind}");
        var turned = (Ahead: At(pic, turnedAhead), Behind: At(pic, turnedBehind));
        Assert.True(turned.Ahead.B > turned.Behind.B + 25, $"turned cone ahead {turned.Ahead}, behind {turned.Behind}");
        var jersey = At(pic, homeTorso);
        Assert.True(jersey.R > jersey.G + 30 && jersey.R > jersey.B + 25, $"home jersey at {homeTorso} is {jersey}");

        // UI: the dark scoreboard at the top, the blue button at the bottom right, a pie filled clockwise from the top.
        Near(DemoScene.PanelColor, pic[360, 40], 40);
        Near(DemoScene.ButtonColor, pic[1070, 640], 40);
        // A clockwise fill from the top reaches the upper left quarter last. The gap sample is
        // therefore further left and higher than the filled one: x 52 against 84, y 644 against
        // 656, with y growing downwards.
        var pieFilled = pic[84, 656];
        var pieGap = pic[52, 644];
        Assert.True(pieFilled.G > 180 && pieFilled.R < 140, $"filled part of the pie is {pieFilled}");
        Assert.False(pieGap.G > 180 && pieGap.R < 140, $"the unfilled quarter of the pie is {pieGap}");

        using var sky = new Picture(empty);
        // Row 5 is near the top edge and row 715 near the bottom; with nothing else in the scene
        // both show sky.
        Assert.True(Brightness(sky[640, 5]) < Brightness(sky[640, 715]), "the sky darkens upwards");
    }

    // A holder in a pile: three players stand between him and the camera, over his ring on the ground. The sign over
    // his head, in the ring's colour, is still drawn over them; a ring not marked for it gets none.
    [DisplayFact]
    public void Holder_InAPile_KeepsTheSignOverHisHead_WhereTheRingUnderfootIsHidden()
    {
        var shot = Path.Combine(ArtifactFolder, "pile-sign.png");
        // This red passes the Red check below, and none of the figures' colours do, so a red pixel
        // can only come from a marker or its sign.
        var colour = new Gridiron.Engine.Scene.Color(230, 40, 40);
        using var host = new GameHost(new GameHostOptions { CaptureLog = true, RethrowExceptions = true });
        host.RegisterScene(0, h =>
        {
            h.CreateObject("Field").AddBehaviour(new Gridiron.Game.Presentation.FieldVisual());
            var cam = h.CreateObject("Camera");
            // The camera looks from the -z side, so the pile at z = -0.75 stands between it and
            // the holder at the origin.
            cam.Position = new Vector3(0f, 9f, -14f);
            cam.LookAt(new Vector3(0f, 1f, 0f));
            cam.AddBehaviour(new Gridiron.Engine.Rendering.CameraView { FieldOfView = 45f });
            DemoScene.Figure(h, "Holder", Vector3.Zero, new Gridiron.Engine.Scene.Color(30, 60, 160), new Gridiron.Engine.Scene.Color(240, 200, 30), 0f);
            var ring = h.CreateObject("HolderRing");
            ring.AddBehaviour(new Gridiron.Engine.Rendering.GroundMarker { Radius = 0.75f, Width = 0.2f, Color = colour, Pattern = Gridiron.Engine.Rendering.GroundMarkerPattern.Notched, OverHead = true });
            // The control case: same radius, width and colour as the holder's ring but without
            // OverHead, and 6 m aside so the pile does not cover it.
            var other = h.CreateObject("OtherRing");
            other.Position = new Vector3(6f, 0f, 0f);
            other.AddBehaviour(new Gridiron.Engine.Rendering.GroundMarker { Radius = 0.75f, Width = 0.2f, Color = colour });
            for (var i = 0; i < 3; i++)
            {
                // The three figures stand at x = -0.45, 0 and 0.45, close enough together to
                // screen the ring behind them.
                DemoScene.Figure(h, $"Pile{i}", new Vector3(-0.45f + (i * 0.45f), 0f, -0.75f), new Gridiron.Engine.Scene.Color(240, 240, 245), new Gridiron.Engine.Scene.Color(20, 40, 110), 180f);
            }
        });
        host.LoadSceneNow(0);

        Vector2 sign, ringBehind, otherSign;
        using (var window = DesktopWindow.Open(host, 1280, 720, GameSetup.DefaultContentDirectory))
        {
            window.Frame();
            window.Frame(shot);
            var cam = window.View ?? throw new InvalidOperationException("the scene has a camera");
            var tip = Gfx.WorldToScreen(new Vector3(0f, Gridiron.Engine.Rendering.GroundMarker.OverHeadHeight, 0f), cam, 1280, 720);
            // The sign is measured in pixels, not metres, so the offset is applied after
            // projection. Subtracting moves up the screen, to 55% of OverHeadPixels above the
            // projected point.
            sign = tip - new Vector2(0f, Gridiron.Engine.Rendering.GroundMarker.OverHeadPixels * 0.55f);
            // The ring's band runs from 0.55 to 0.75 m, so 0.62 m towards +z is on its far side,
            // behind the figures as the camera sees it.
            ringBehind = Gfx.WorldToScreen(new Vector3(0f, 0f, 0.62f), cam, 1280, 720);
            otherSign = Gfx.WorldToScreen(new Vector3(6f, Gridiron.Engine.Rendering.GroundMarker.OverHeadHeight, 0f), cam, 1280, 720) - new Vector2(0f, Gridiron.Engine.Rendering.GroundMarker.OverHeadPixels * 0.55f);
        }

        using var pic = new Picture(shot);
        bool Red(Color c) => c.R > 180 && c.G < 90 && c.B < 90;
        Assert.False(Red(At(pic, ringBehind)), $"the ring behind the pile shows through it at {ringBehind}: {At(pic, ringBehind)}");
        Assert.True(Red(At(pic, sign)), $"no sign over the holder's head at {sign}: {At(pic, sign)}");
        Assert.False(Red(At(pic, otherSign)), $"a ring not marked for it has a sign at {otherSign}: {At(pic, otherSign)}");
    }

    // The demo's ring (1.1 m, 0.25 m wide) seen on its near side: the grass just outside it, and just inside its inner edge.
    [DisplayFact]
    public void HighContrast_DrawsTheRingTwiceAsThick_OverADarkEdge()
    {
        using var host = new GameHost(new GameHostOptions { CaptureLog = true, RethrowExceptions = true });
        host.RegisterScene(0, DemoScene.Build);
        host.LoadSceneNow(0);
        // Filled in loop order: entry 0 is the normal look and entry 1 high contrast, which the
        // unpacking below relies on.
        var looks = new List<(Color Outside, Color Inside)>();
        using (var window = DesktopWindow.Open(host, 1280, 720, GameSetup.DefaultContentDirectory))
        {
            foreach (var contrast in new[] { false, true })
            {
                // Switched on the open window, so the test also covers changing contrast between
                // frames without reopening or reloading.
                window.HighContrast = contrast;
                var shot = Path.Combine(ArtifactFolder, contrast ? "demo-high-contrast.png" : "demo-normal-contrast.png");
                Raylib_cs.Raylib.SetMousePosition(4, 360);
                window.Frame();
                window.Frame(shot);
                var cam = window.View ?? throw new InvalidOperationException("the demo scene has a camera");
                using var pic = new Picture(shot);
                // The plain band covers 0.85 to 1.1 m, so 1.22 and 0.7 both miss it. Doubled
                // inwards to 0.5 m it starts at 0.6, so 0.7 falls on the ring, while 1.22 falls on
                // the dark edge.
                looks.Add((At(pic, Gfx.WorldToScreen(DemoScene.Marker!.Position + new Vector3(0, 0, -1.22f), cam, 1280, 720)),
                    At(pic, Gfx.WorldToScreen(DemoScene.Marker!.Position + new Vector3(0, 0, -0.7f), cam, 1280, 720))));
            }
        }

        var (plain, contrasted) = (looks[0], looks[1]);
        Assert.True(plain.Outside.G > plain.Outside.R + 30, $"grass outside the plain ring is {plain.Outside}");
        Assert.True(plain.Inside.G > plain.Inside.R + 30, $"grass inside the plain ring is {plain.Inside}");
        // Brightness adds three channels, so below 120 means an average under 40 of 255.
        Assert.True(Brightness(contrasted.Outside) < 120, $"the dark edge outside the ring is {contrasted.Outside}");
        Assert.True(contrasted.Inside.R > 180 && contrasted.Inside.G > 130 && contrasted.Inside.B < 110, $"the thicker ring is {contrasted.Inside}");
    }

    [Fact]
    public void DrawMatrix_PlacesABodyBetweenItsLastTwoSteps_UnlessGameCodeMovedIt()
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        host.RegisterScene(0, h =>
        {
            var o = h.CreateObject("Runner");
            var body = o.AddBehaviour(new Gridiron.Engine.Physics.Rigidbody { UseGravity = false });
            o.AddBehaviour(new Gridiron.Engine.Physics.SphereCollider { Radius = 0.5f });
            _ = body;
        });
        host.LoadSceneNow(0);
        var runner = host.Find("Runner")!;
        var rb = runner.GetBehaviour<Gridiron.Engine.Physics.Rigidbody>()!;
        host.RunFrame(0.02f);
        // At 10 m/s a step of 0.02 s covers 0.2 m, comfortably over the 0.1 m asked for below.
        rb.Velocity = new Vector3(10f, 0f, 0f);
        host.RunFrame(0.02f);
        host.RunFrame(0.02f);

        var prev = rb.PreviousPosition;
        var now = rb.CurrentPosition;
        // Guards the next check: for a body at rest both positions are equal, and the midpoint
        // would match even without any blending.
        Assert.True(now.X - prev.X > 0.1f, "the body moved in the last step");
        // The 0.5 is the share of the way from the previous step to the current one, so the
        // expected x is the plain average.
        var mid = SceneRenderer.DrawMatrix(runner, 0.5f).Translation;
        Assert.Equal((prev.X + now.X) / 2f, mid.X, 3);

        // A teleport by game code shows at once, not half-way from the old place.
        runner.Position = new Vector3(-20f, 0f, 5f);
        // No frame runs after the move, so DrawMatrix itself has to notice that the object has
        // left its body's last step and skip the blend.
        Assert.Equal(new Vector3(-20f, 0f, 5f), SceneRenderer.DrawMatrix(runner, 0.5f).Translation);
    }

    /// <summary>
    /// Fails with a range error when a projected point is off the picture, which points to a wrong
    /// camera or probe rather than a wrong colour. The cast drops the fraction, so 639.8 reads
    /// column 639.
    /// </summary>
    private static Color At(Picture pic, Vector2 p)
    {
        Assert.InRange(p.X, 0, pic.Width - 1);
        Assert.InRange(p.Y, 0, pic.Height - 1);
        return pic[(int)p.X, (int)p.Y];
    }

    /// <summary>
    /// Every channel must be within the tolerance on its own, limits included: with 40, a wanted
    /// 100 accepts 60 to 140. A large error in one channel is not evened out by the others.
    /// </summary>
    private static void Near(Gridiron.Engine.Scene.Color want, Color got, int tolerance) =>
        Assert.True(
            Math.Abs(want.R - got.R) <= tolerance && Math.Abs(want.G - got.G) <= tolerance && Math.Abs(want.B - got.B) <= tolerance,
            $"wanted about {want}, got ({got.R}, {got.G}, {got.B})");

    /// <summary>
    /// An unweighted sum from 0 to 765, good for comparing dark with light but not a measure of
    /// perceived brightness.
    /// </summary>
    private static int Brightness(Color c) => c.R + c.G + c.B;
}
