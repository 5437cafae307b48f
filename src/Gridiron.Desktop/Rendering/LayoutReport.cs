using System.Text;
using System.Text.Json;
using Gridiron.Desktop.Overlay;
using Gridiron.Engine;
using Gridiron.Engine.Logging;
using Gridiron.Engine.UI;

namespace Gridiron.Desktop.Rendering;

/// <summary>
/// Writes what the window shows, as the UI laid it out, to a JSON file each time it changes: the window's size, the
/// scene, the pointer, every button and text with its rectangle (a text's also as drawn, its ink), the keyboard focus
/// and the pause menu's items. End-to-end tests read it to find controls and check that they lie inside the window.
/// </summary>
/// <remarks>
/// Only when GRIDIRON_LAYOUT_FILE names the file; otherwise nothing is made. The file is replaced whole (written
/// beside it, then renamed), so a reader never sees half of it.
/// </remarks>
// Kept name: the report's fields and the objects' names in it are what the window tests read and press buttons by.
internal sealed class LayoutReport
{
    /// <summary>The environment variable that names the file.</summary>
    public const string Variable = "GRIDIRON_LAYOUT_FILE";

    private readonly string path;
    private readonly GameLog log;
    private readonly MemoryStream buffer = new();
    private byte[] last = [];
    private bool failed;

    private LayoutReport(string path, GameLog log)
    {
        this.path = path;
        this.log = log;
    }

    /// <summary>The report asked for by the environment, or null.</summary>
    public static LayoutReport? FromEnvironment(GameLog log)
    {
        var file = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrWhiteSpace(file) ? null : new LayoutReport(Path.GetFullPath(file), log);
    }

    /// <summary>Writes the frame's layout when it differs from the last one written.</summary>
    public void Write(GameHost host, IReadOnlyList<UIDrawItem> items, FontSet fonts, IWindowOverlay? overlay, int width, int height, RaylibInput input)
    {
        if (failed)
        {
            return;
        }

        buffer.SetLength(0);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("scene", host.ActiveScene);
            w.WriteNumber("width", width);
            w.WriteNumber("height", height);
            w.WriteBoolean("paused", overlay is not null);
            w.WriteString("focus", host.UI.FocusVisible ? host.UI.Focused?.SceneObject.Name : null);
            w.WriteNumber("pointerX", MathF.Round(input.Pointer.X));
            w.WriteNumber("pointerY", MathF.Round(input.Pointer.Y));
            w.WriteBoolean("serverButtons", input.ReadsServerButtons);
            w.WriteNumber("clicksFilledIn", input.ClicksFilledIn);
            w.WriteStartArray("buttons");
            foreach (var item in items)
            {
                if (item is { Kind: UIDrawKind.Image, Source: Button b })
                {
                    w.WriteStartObject();
                    w.WriteString("name", b.SceneObject.Name);
                    w.WriteString("text", LabelOf(items, b));
                    w.WriteBoolean("interactable", b.State != ButtonState.Disabled);
                    Rect(w, "rect", item.Rect);
                    w.WriteEndObject();
                }
            }

            w.WriteEndArray();
            w.WriteStartArray("texts");
            foreach (var item in items)
            {
                if (item is { Kind: UIDrawKind.Text, Text: { } text })
                {
                    var size = fonts.Measure(text, item.FontSize, item.Bold);
                    var at = TextFitter.Align(item.Rect, size, item.Alignment);
                    w.WriteStartObject();
                    w.WriteString("name", ((UIElement)item.Source).SceneObject.Name);
                    w.WriteString("text", text);
                    w.WriteNumber("size", item.FontSize);
                    w.WriteBoolean("bold", item.Bold);
                    Rect(w, "rect", item.Rect);
                    Rect(w, "ink", new UIRect(at.X, at.Y, size.X, size.Y));
                    w.WriteEndObject();
                }
            }

            w.WriteEndArray();
            if (overlay is not null)
            {
                w.WriteString("overlayTitle", overlay.Title);
                w.WriteString("overlayCaption", overlay.Caption);
                w.WriteStartArray("overlay");
                foreach (var (label, rect) in overlay.Controls)
                {
                    w.WriteStartObject();
                    w.WriteString("name", label);
                    if (overlay.ValueOf(label) is { } value)
                    {
                        w.WriteString("text", value);
                    }

                    Rect(w, "rect", rect);
                    w.WriteEndObject();
                }

                w.WriteEndArray();
            }

            w.WriteEndObject();
        }

        var now = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (now.SequenceEqual(last))
        {
            return;
        }

        last = now.ToArray();
        try
        {
            var temporary = path + ".writing";
            File.WriteAllBytes(temporary, last);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            log.Warning($"The layout report cannot be written to {path}: {e.Message}");
        }
    }

    private static string? LabelOf(IReadOnlyList<UIDrawItem> items, Button b)
    {
        StringBuilder? label = null;
        foreach (var item in items)
        {
            if (item.Kind == UIDrawKind.Text && ReferenceEquals(item.Source, b))
            {
                (label ??= new StringBuilder()).Append(item.Text);
            }
        }

        return label?.ToString();
    }

    private static void Rect(Utf8JsonWriter w, string name, UIRect r)
    {
        w.WriteStartObject(name);
        w.WriteNumber("x", MathF.Round(r.X, 1));
        w.WriteNumber("y", MathF.Round(r.Y, 1));
        w.WriteNumber("width", MathF.Round(r.Width, 1));
        w.WriteNumber("height", MathF.Round(r.Height, 1));
        w.WriteEndObject();
    }
}
