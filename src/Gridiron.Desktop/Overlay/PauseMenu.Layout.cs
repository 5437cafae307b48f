namespace Gridiron.Desktop.Overlay;

// Layout: the panel, the title, the caption and the rows, sized for the window and the text size.
internal sealed partial class PauseMenu
{
    private void Layout(float width, float height)
    {
        lastWidth = width;
        lastHeight = height;
        Scale = MathF.Max(0.25f, MathF.Min(width / 1280f, height / 720f));
        var s = Scale;
        var count = Items.Count;

        // The texts first: never below the legible floor, and as large as the player's text size asks. The rows, the
        // title and the panel then make room for them, within the window.
        var t = settings.TextScale;
        const float floor = Gridiron.Engine.UI.UISystem.DefaultMinimumTextPixels;
        LabelSize = MathF.Max(22f * s, floor) * t;
        TitleSize = MathF.Max(40f * s, floor) * t;
        HintSize = MathF.Max(16f * s, floor) * t;
        CaptionLineHeight = MathF.Max(CaptionLineRef * s, floor / 0.72f) * t;

        // Rows keep their height until the list would not fit the 720 reference pixels; then all shrink together.
        // The quit prompt keeps room under its title for three lines of what becomes of the match.
        const float most = 660f, titleRef = 84f, padRef = 28f, gapShare = 12f / 54f;
        var captionRef = OnQuitPrompt ? CaptionLines * CaptionLineRef : OnControls ? CaptionLineRef : 0f;
        var fit = (most - titleRef - captionRef - (2 * padRef)) / (count + ((count - 1) * gapShare));
        var rowRef = MathF.Min(54f, fit);
        float rowHeight = MathF.Max(rowRef * s, LabelSize * 1.45f), gap = rowRef * gapShare * s, pad = padRef * s;
        float titleHeight = MathF.Max(titleRef * s, (TitleSize * 1.5f) + pad);
        var captionHeight = OnQuitPrompt ? CaptionLines * CaptionLineHeight : OnControls ? CaptionLineHeight : 0f;

        // The controls' list is longer than any window: rows of a readable height, as many as fit, scrolled to the focus.
        var first = 0;
        if (OnControls)
        {
            rowHeight = MathF.Max(38f * s, LabelSize * 1.45f);
            gap = 6f * s;
            var room0 = (height * 0.96f) - (HintSize * 1.6f) - titleHeight - captionHeight - (2 * pad);
            var fits = Math.Max(1, (int)((room0 + gap) / (rowHeight + gap)));
            first = FirstShown(count, fits);
            count = Math.Min(count - first, fits);
        }

        var panelHeight = titleHeight + captionHeight + (count * rowHeight) + ((count - 1) * gap) + (2 * pad);

        // Larger text than the window holds: the rows and gaps give way first, down to the floor's own height.
        var room = (height * 0.96f) - (HintSize * 1.6f);
        if (panelHeight > room)
        {
            var fixedPart = titleHeight + captionHeight + (2 * pad);
            var k = MathF.Max(0.1f, (room - fixedPart) / ((count * rowHeight) + ((count - 1) * gap)));
            rowHeight *= k;
            gap *= k;
            LabelSize = MathF.Max(floor, MathF.Min(LabelSize, rowHeight / 1.2f));
            panelHeight = fixedPart + (count * rowHeight) + ((count - 1) * gap);
        }

        // Wide enough for the longest row at this text size, as wide as the window allows.
        var baseWidth = Screen switch { MenuScreen.Settings => 640f, MenuScreen.Controls => 760f, MenuScreen.QuitPrompt => 560f, _ => 420f } * s * t;
        var panelWidth = MathF.Min(MathF.Max(baseWidth, WidestRow() + (2 * pad)), width * 0.98f);
        var x = (width - panelWidth) / 2f;
        var y = MathF.Max(0f, (height - panelHeight - (HintSize * 1.6f)) / 2f);
        Panel = new MenuRect(x, y, panelWidth, panelHeight);
        TitleRect = new MenuRect(x, y + pad, panelWidth, titleHeight - pad);
        CaptionRect = new MenuRect(x + pad, y + pad + titleHeight - (8f * s), panelWidth - (2 * pad), captionHeight);
        var top = y + pad + titleHeight + captionHeight;
        for (var i = 0; i < rects.Length; i++)
        {
            rects[i] = i >= first && i < first + count
                ? new MenuRect(x + pad, top + ((i - first) * (rowHeight + gap)), panelWidth - (2 * pad), rowHeight)
                : default;
        }
    }

    // A generous guess at the widest row's label, value and controls (the faces average about half their height a
    // letter), so a large text size widens the panel before anything runs out of its row.
    private float WidestRow()
    {
        var widest = 0f;
        foreach (var item in Items)
        {
            var letters = item.Label.Length + (item.Kind switch { MenuItemKind.Button => 0, MenuItemKind.Binding => 30, _ => ValueText(item).Length + 6 });
            widest = MathF.Max(widest, letters * LabelSize * 0.58f);
        }

        return widest + (LabelSize * 3f);
    }
}
