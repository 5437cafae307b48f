/*
 * Checks that the font set draws accented, Greek and Cyrillic letters as themselves and puts a box
 * where the font has no letter. The set is built from the teams' texts inside a hidden window; Ink
 * then draws a text and counts its bright pixels, which stands in for recognising the letters. The
 * captured log outlives the window and is read last, so it covers warnings from loading as well as
 * from drawing.
 */
using System.Numerics;
using Gridiron.Desktop.Rendering;
using Gridiron.Engine.Logging;
using Gridiron.Game.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Tests;

[Collection("raylib")]
public class FontSetTests
{
    private static string FontFolder => Path.Combine(GameSetup.DefaultContentDirectory, "fonts");

    [DisplayFact]
    public void Fonts_DrawAccentsGreekAndCyrillicAsThemselves_AndALetterTheFontLacksAsABox_WarningOncePerTeam()
    {
        using var log = new GameLog(capture: true);
        (string, string)[] teams =
        [
            ("Ολυμπιακός Πειραιά", "Ολυμπιακός Πειραιά"), ("Ολυμπιακός Πειραιά", "ΟΛΥ"),
            ("Динамо Москва", "Динамо Москва"), ("Évry Éclair", "Évry Éclair"),
            ("Tōkyō 東京", "Tōkyō 東京"), ("Tōkyō 東京", "東京"),
        ];

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(480, 160, "fonts");
        try
        {
            // Declared inside the try so that it is disposed before CloseWindow takes the GL
            // context away.
            using var fonts = new FontSet(FontFolder, log, teams);
            var greek = Ink(fonts, "Ωμέγα", bold: false);
            // Five question marks for five Greek letters: if each letter fell back to '?', both
            // counts would be the same.
            var asQuestionMarks = Ink(fonts, "?????", bold: false);
            var cyrillic = Ink(fonts, "Жар", bold: true);
            var box = Ink(fonts, "東", bold: true);
            var nothing = Ink(fonts, " ", bold: true);

            // Drawn as themselves: not blank and not the fallback '?' of an unrasterised letter.
            Assert.True(greek > 40 && greek != asQuestionMarks, $"Greek drew {greek} pixels, question marks {asQuestionMarks}");
            Assert.True(cyrillic > 40, $"Cyrillic drew {cyrillic} pixels");
            Assert.True(fonts.Measure("Évry", 24f, false).X > fonts.Measure("vry", 24f, false).X);

            // The missing letter takes a box's room and ink, in both faces and at other sizes.
            Assert.Contains(0x6771, fonts.MissingLetters);
            Assert.True(box > 30 && nothing == 0, $"the missing letter drew {box} pixels");
            Assert.True(fonts.Measure("東", 40f, false).X > 10f);

            // A letter only a later text brings is rasterised when it first turns up, and it is no box.
            Assert.True(Ink(fonts, "Ǆ", bold: false) > 30);
            Assert.DoesNotContain((int)'Ǆ', fonts.MissingLetters);
        }
        finally
        {
            CloseWindow();
        }

        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // One warning is due although the missing letter occurs in two of the team's texts and was
        // drawn and measured in both faces.
        var warning = Assert.Single(warnings);
        Assert.Contains("\"Tōkyō 東京\"", warning, StringComparison.Ordinal);
        Assert.Contains("U+6771", warning, StringComparison.Ordinal);
    }

    // Draws a text white on black and counts the lit pixels.
    private static int Ink(FontSet fonts, string text, bool bold)
    {
        BeginDrawing();
        // Clearing first keeps the ink of an earlier text out of this count.
        ClearBackground(Color.Black);
        fonts.Draw(text, new Vector2(10, 10), 40f, bold, Color.White);
        EndDrawing();
        var image = LoadImageFromScreen();
        try
        {
            var lit = 0;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    // White on black makes red stand for brightness; the faint half of the
                    // smoothed edges is left out.
                    lit += GetImageColor(image, x, y).R > 128 ? 1 : 0;
                }
            }

            return lit;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
