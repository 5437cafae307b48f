using System.Numerics;
using Gridiron.Engine.Rendering;

namespace Gridiron.Desktop.Rendering;

/// <summary>The labels over objects (the holder's name and number), drawn flat over the 3D picture.</summary>
internal sealed partial class SceneRenderer
{
    private readonly List<WorldLabel> labels = [];

    // After the 3D pass: each label centred over its point as the camera sees it, the same size at any distance.
    private void DrawLabels(ViewProjection projection, float alpha, int width, int height)
    {
        var scale = height / 720f;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            var text = label.Text;
            if (string.IsNullOrEmpty(text))
            {
                continue;
            }

            var at = DrawMatrix(label.SceneObject, alpha).Translation + new Vector3(0f, label.Height, 0f);
            if (!projection.WorldToScreen(at, width, height, out var screen))
            {
                continue;
            }

            var size = MathF.Max(10f, label.FontSize * scale);
            var measured = fonts.Measure(text, size, true);
            // Over the sign that marks the player, when there is one.
            var corner = new Vector2(MathF.Round(screen.X - (measured.X / 2f)), MathF.Round(screen.Y - measured.Y - SignLift(label.SceneObject, height)));
            var outline = Gfx.ToRaylib(label.OutlineColor);
            var d = MathF.Max(1f, MathF.Round(size / 16f));
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    if (dx != 0 || dy != 0)
                    {
                        fonts.Draw(text, corner + new Vector2(dx * d, dy * d), size, true, outline);
                    }
                }
            }

            fonts.Draw(text, corner, size, true, Gfx.ToRaylib(label.Color));
            counts.Labels++;
        }
    }
}
