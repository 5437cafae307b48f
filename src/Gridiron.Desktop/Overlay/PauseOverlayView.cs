/*
 * Paints the pause menu and reports its rows as data, taking its content and layout from the
 * PauseMenu it is given and keeping nothing of its own but fixed colours. Draw works from back to
 * front: dimmed frame, panel, title, caption, rows, then the hint under the panel, with DrawCaps,
 * DrawCaption and DrawArrow for the parts that need more steps. Controls and ValueOf answer by
 * label from the same menu items. Since Draw and Controls both ask the menu for a row's rectangle,
 * what is painted and what is reported agree as long as the menu does not change in between.
 */
using System.Numerics;
using Gridiron.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gridiron.Desktop.Overlay;

/// <summary>Draws the pause menu over the frozen game: a dimmed frame, a panel, and each item in its look.</summary>
/// <remarks>Nothing in it moves by itself, so a paused frame stays the same picture until the player acts.</remarks>
internal sealed class PauseOverlayView(PauseMenu menu) : IWindowOverlay
{
    /// <summary>
    /// An alpha of 170 out of 255 covers about two thirds, so the frozen game still shows through.
    /// </summary>
    private static readonly Color dim = new(6, 10, 18, 170);
    private static readonly Color panel = new(18, 26, 42, 240);
    private static readonly Color panelEdge = new(255, 255, 255, 40);
    private static readonly Color row = new(34, 46, 70, 255);
    private static readonly Color rowHover = new(48, 64, 96, 255);
    private static readonly Color rowPressed = new(24, 32, 50, 255);
    private static readonly Color accent = new(255, 196, 40, 255);
    private static readonly Color text = new(240, 244, 250, 255);
    private static readonly Color muted = new(160, 172, 196, 255);

    /// <summary>
    /// Evaluated lazily: the menu is read while the caller enumerates, not when the property is
    /// fetched. A choice row yields three entries, the whole row first and then its two arrows,
    /// told apart by the suffix on the label.
    /// </summary>
    public IEnumerable<(string Label, Gridiron.Engine.UI.UIRect Rect)> Controls
    {
        get
        {
            for (var i = 0; i < menu.Items.Count; i++)
            {
                var r = menu.RectOf(i);
                if (r.Width <= 0f)
                {
                    continue; // a row of the controls' list scrolled out of view
                }

                yield return (menu.Items[i].Label, new Gridiron.Engine.UI.UIRect(r.X, r.Y, r.Width, r.Height));
                if (menu.Items[i].Kind == MenuItemKind.Choice)
                {
                    var back = menu.BackArrowOf(i);
                    var on = menu.OnArrowOf(i);
                    yield return (menu.Items[i].Label + " ◀", new Gridiron.Engine.UI.UIRect(back.X, back.Y, back.Width, back.Height));
                    yield return (menu.Items[i].Label + " ▶", new Gridiron.Engine.UI.UIRect(on.X, on.Y, on.Width, on.Height));
                }
            }
        }
    }

    /// <summary>
    /// Returns the value text of the first item that is not a button and whose label matches
    /// exactly, or null. Rows scrolled out of view are still answered, because no rectangle is
    /// looked at here. The arrow labels made by Controls carry a suffix, so they do not match their
    /// item's own label.
    /// </summary>
    public string? ValueOf(string label)
    {
        foreach (var item in menu.Items)
        {
            if (item.Label == label && item.Kind != MenuItemKind.Button)
            {
                return menu.ValueText(item);
            }
        }

        return null;
    }

    /// <summary>
    /// Later calls paint over earlier ones, so the order of the steps matters. Width and height
    /// serve the dimming alone; everything else is placed by the menu's own rectangles and scale.
    /// </summary>
    public void Draw(FontSet fonts, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        DrawRectangle(0, 0, width, height, dim);
        var s = menu.Scale;
        var p = menu.Panel;
        DrawRectangleRounded(Rect(p), 0.06f, 12, panel);
        // The floor of one pixel keeps the edge visible on small windows: at a scale of 0.5 the
        // product is 0.75, and 1 is used.
        DrawRectangleRoundedLinesEx(Rect(p), 0.06f, 12, MathF.Max(1f, 1.5f * s), panelEdge);

        var titleSize = menu.TitleSize;
        var title = menu.Title;
        var tr = menu.TitleRect;
        // Measured with the same size and flag as the draw call below, otherwise the centring
        // would be off. A title 100 wide in a box of 400 starts 150 in.
        var titleWidth = fonts.Measure(title, titleSize, true).X;
        fonts.Draw(title, new Vector2(tr.X + ((tr.Width - titleWidth) / 2f), tr.Y), titleSize, true, accent);
        // A caption takes precedence. Without one, the controls screen shows the menu's message,
        // or its standing help when the message is empty, and other screens show nothing here.
        if (menu.Caption.Length > 0)
        {
            DrawCaption(fonts, menu.Caption, menu.CaptionRect, menu.CaptionLineHeight);
        }
        else if (menu.OnControls)
        {
            var say = menu.Message.Length > 0 ? menu.Message : "Enter or a click: a new key. Left and right: the other key, the gamepad's button.";
            DrawCaption(fonts, say, menu.CaptionRect, menu.CaptionLineHeight);
        }

        var items = menu.Items;
        var labelSize = menu.LabelSize;
        var smallSize = MathF.Max(Gridiron.Engine.UI.UISystem.DefaultMinimumTextPixels, labelSize * 0.8f);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var r = menu.RectOf(i);
            // The same test as in Controls, so a row without width is neither painted nor
            // reported.
            if (r.Width <= 0f)
            {
                continue;
            }

            // The pressed look needs the pointer to be still over the pressed row; once it slides
            // off, that row goes back to the plain look. Focus is drawn apart as an outline, so it
            // can go with any of the three.
            var look = menu.Pressed == i && menu.Hover == i ? rowPressed : menu.Hover == i ? rowHover : row;
            DrawRectangleRounded(Rect(r), 0.3f, 8, look);
            if (menu.Focus == i)
            {
                DrawRectangleRoundedLinesEx(Rect(r), 0.3f, 8, MathF.Max(1f, 2f * s), accent);
            }

            var labelHeight = fonts.Measure(item.Label, labelSize, false).Y;
            var labelY = r.Y + ((r.Height - labelHeight) / 2f);
            if (item.Kind == MenuItemKind.Button)
            {
                var w = fonts.Measure(item.Label, labelSize, true).X;
                fonts.Draw(item.Label, new Vector2(r.X + ((r.Width - w) / 2f), labelY), labelSize, true, text);
                continue;
            }

            fonts.Draw(item.Label, new Vector2(r.X + (18f * s), labelY), labelSize, false, text);
            if (item.Kind == MenuItemKind.Binding)
            {
                DrawCaps(fonts, menu, i, labelSize, s);
                continue;
            }

            var value = menu.ValueText(item);
            var valueWidth = fonts.Measure(value, labelSize, true).X;
            // Right-aligned, 18 scaled pixels in from the row's end. With a row at 100, 500 wide,
            // scale 1 and text 40 wide, it starts at 542.
            var valueX = r.X + r.Width - (18f * s) - valueWidth;
            if (item.Kind == MenuItemKind.Slider)
            {
                var t = menu.TrackOf(i);
                // Used as a fraction of the track, so it has to lie between 0 and 1; nothing here
                // clamps it. On a track 200 wide, 0.25 fills 50 and puts the knob's centre there.
                var fill = menu.ValueOf(item.Id);
                DrawRectangleRounded(Rect(t), 1f, 8, new Color(12, 18, 30, 255));
                DrawRectangleRounded(Rect(t with { Width = t.Width * fill }), 1f, 8, accent);
                DrawCircleV(new Vector2(t.X + (t.Width * fill), t.Y + (t.Height / 2f)), t.Height * 1.1f, text);
                fonts.Draw(value, new Vector2(valueX, labelY), labelSize, true, muted);
            }
            else if (item.Kind == MenuItemKind.Choice)
            {
                // The value between its two arrows, each drawn in the middle of where a click on it counts: ◀ steps
                // back, ▶ on, each dimmed at its end.
                var arrow = 7f * s;
                var mid = r.Y + (r.Height / 2f);
                var index = menu.ChoiceOf(item.Id);
                // The last valid index: with three choices it is 2, and ▶ is muted there. A single
                // choice mutes both arrows.
                var last = PauseMenu.ChoiceCount(item.Id) - 1;
                var back = menu.BackArrowOf(i);
                var on = menu.OnArrowOf(i);
                var box = menu.ValueBoxOf(i);
                DrawArrow(new Vector2(back.X + (back.Width / 2f), mid), arrow, left: true, index > 0 ? text : muted);
                DrawArrow(new Vector2(on.X + (on.Width / 2f), mid), arrow, left: false, index < last ? text : muted);
                fonts.Draw(value, new Vector2(box.X + ((box.Width - valueWidth) / 2f), labelY), labelSize, true, accent);
            }
            else
            {
                // Any kind not handled above is drawn as an on/off switch, so a new MenuItemKind
                // needs its own branch before this one.
                var on = menu.IsOn(item.Id);
                var pill = new MenuRect(r.X + r.Width - (18f * s) - (64f * s), r.Y + (r.Height * 0.25f), 64f * s, r.Height * 0.5f);
                DrawRectangleRounded(Rect(pill), 1f, 12, on ? accent : new Color(12, 18, 30, 255));
                var knob = pill.Height * 0.4f;
                // The knob's centre stays half the pill's height from the end it rests at. For a
                // pill 20 high the radius is 8, which leaves a rim of 2.
                var knobX = on ? pill.X + pill.Width - (pill.Height / 2f) : pill.X + (pill.Height / 2f);
                DrawCircleV(new Vector2(knobX, pill.Y + (pill.Height / 2f)), knob, text);
                var w = fonts.Measure(value, smallSize, true).X;
                // Half the difference in size moves the smaller word down to sit level with the
                // label: sizes 20 and 16 give 2.
                fonts.Draw(value, new Vector2(pill.X - (12f * s) - w, labelY + ((labelSize - smallSize) / 2f)), smallSize, true, muted);
            }
        }

        // Read from the action's first key as bound now, so the hint follows a rebinding.
        var backKey = Gridiron.Engine.Input.KeyNames.Of(Gridiron.Engine.Input.EngineActions.Get(menu.Actions, Gridiron.Engine.Input.EngineActions.MenuBack).KeyAt(0));
        // Capturing is tested first because it replaces the whole hint, key name included.
        var hint = menu.Capturing ? "Esc: keep the key"
            : backKey + (menu.OnSettings || menu.OnControls ? ": back" : menu.OnQuitPrompt ? ": stay" : ": resume");
        var hintSize = menu.HintSize;
        var hintWidth = fonts.Measure(hint, hintSize, false).X;
        fonts.Draw(hint, new Vector2(p.X + ((p.Width - hintWidth) / 2f), p.Y + p.Height + (10f * s)), hintSize, false, muted);
    }

    // A binding row's three key caps at its right end: the two keys and the gamepad's button; the column the keys act
    // on is lit on the focused row, and waits in the accent while a key is awaited.
    private static void DrawCaps(FontSet fonts, PauseMenu menu, int index, float size, float s)
    {
        var (first, second, pad) = menu.CapsOf(menu.Items[index]);
        // The order has to match the columns that CapOf and Slot count: 0 and 1 for the keys, 2
        // for the gamepad's button.
        var names = new[] { first, second, pad };
        for (var c = 0; c < names.Length; c++)
        {
            var cap = Rect(menu.CapOf(index, c));
            var chosen = menu.Focus == index && menu.Slot == c;
            var waiting = chosen && menu.Capturing;
            DrawRectangleRounded(cap, 0.3f, 6, waiting ? accent : new Color(12, 18, 30, 255));
            DrawRectangleRoundedLinesEx(cap, 0.3f, 6, MathF.Max(1f, (chosen ? 2f : 1f) * s), chosen ? accent : muted);
            var label = waiting ? "…" : names[c];
            var fit = size * 0.85f;
            // Shrinks by one pixel at a time until the name fits with 8 scaled pixels to spare.
            // The minimum text size wins over fitting, so a very long name can still overhang its
            // cap.
            while (fit > Gridiron.Engine.UI.UISystem.DefaultMinimumTextPixels && fonts.Measure(label, fit, true).X > cap.Width - (8f * s))
            {
                fit -= 1f;
            }

            // Measured again because the loop may have changed the size, and the height is needed
            // too.
            var m = fonts.Measure(label, fit, true);
            fonts.Draw(label, new Vector2(cap.X + ((cap.Width - m.X) / 2f), cap.Y + ((cap.Height - m.Y) / 2f)), fit, true, waiting ? new Color(12, 18, 30, 255) : text);
        }
    }

    /// <summary>The screen's title (the layout report's).</summary>
    public string Title => menu.Title;

    /// <summary>The quit prompt's notice (the layout report's), or none.</summary>
    public string? Caption => menu.Caption.Length > 0 ? menu.Caption : null;

    private static Rectangle Rect(MenuRect r) => new(r.X, r.Y, r.Width, r.Height);

    // Centred lines, broken between words to the box's width; the prompt is drawn only while paused, so the few
    // strings made here are not a per-frame cost of the game.
    private static void DrawCaption(FontSet fonts, string caption, MenuRect box, float lineHeight)
    {
        // Text takes 72% of the line height and the rest is the gap: a line height of 25 gives
        // text of 18. Lines are not checked against the box's height, so a long caption runs on
        // below it.
        var size = lineHeight * 0.72f;
        var y = box.Y;
        foreach (var line in Wrap(fonts, caption, size, box.Width))
        {
            var w = fonts.Measure(line, size, false).X;
            fonts.Draw(line, new Vector2(box.X + ((box.Width - w) / 2f), y), size, false, text);
            y += lineHeight;
        }
    }

    /// <summary>
    /// Fills each line greedily with as many words as fit. Runs of spaces collapse into one, and a
    /// blank caption gives an empty list.
    /// </summary>
    private static List<string> Wrap(FontSet fonts, string caption, float size, float width)
    {
        var lines = new List<string>();
        var line = string.Empty;
        foreach (var word in caption.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            // The length check keeps an empty line from being added when the first word alone is
            // too wide; such a word is not split but overruns the width.
            if (line.Length > 0 && fonts.Measure(tried, size, false).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = tried;
            }
        }

        // The loop adds a line only when the next word overflows it, so the last one is still
        // pending here.
        if (line.Length > 0)
        {
            lines.Add(line);
        }

        return lines;
    }

    // A small solid triangle pointing left or right, centred on the point; drawn counter-clockwise, as raylib needs.
    private static void DrawArrow(Vector2 centre, float size, bool left, Color color)
    {
        // The point is the middle of a box twice the size each way: with size 7 the left tip lies
        // 7 to the left and the upright edge 7 to the right.
        var tip = new Vector2(centre.X + (left ? -size : size), centre.Y);
        var top = new Vector2(centre.X + (left ? size : -size), centre.Y - size);
        var bottom = new Vector2(centre.X + (left ? size : -size), centre.Y + size);
        // Mirroring the triangle reverses its winding, so the last two corners swap places; in the
        // wrong order raylib would cull it.
        if (left)
        {
            DrawTriangle(tip, bottom, top, color);
        }
        else
        {
            DrawTriangle(tip, top, bottom, color);
        }
    }
}
