using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;

namespace Gridiron.Game.Scenes;

/// <summary>
/// Lays the menu's screens out for the window's shape: side by side on the 1280 × 720 frame in a landscape window, and
/// in a window whose shape a single column fits better (portrait, or nearly square), each screen's panels stacked in
/// one column under a two-row bar.
/// </summary>
/// <remarks>
/// A screen's panels are grouped into columns by where they stand across the frame (panels whose spans overlap share
/// one); the stacked screen puts its columns one under the other, each kept whole and centred, so what lies together
/// on the wide frame stays together. Panels and buttons in the bar's band (the top 72 reference pixels) belong to the
/// bar. The choice is made again each frame from the window's size, before the frame is drawn or pressed.
/// </remarks>
internal sealed class PanelStack : Behaviour, IUpdate
{
    /// <summary>The wide frame's size.</summary>
    public static readonly Vector2 WideSize = new(1280f, 720f);

    /// <summary>The bar's height on the wide frame; in the stacked column it takes two rows of it.</summary>
    public const float BarHeight = 72f;

    private const float gap = 20f;
    private const float margin = 20f;

    private readonly List<Move> moves = [];
    private readonly List<(Canvas Canvas, Vector2 Size)> cards = [];
    private Canvas? canvas;
    private UIElement? frame;
    private Vector2 tallSize;
    private bool? stacked;

    /// <summary>True while the screens are stacked in one column.</summary>
    public bool Stacked => stacked == true;

    /// <summary>The stacked column's size in reference pixels (the widest screen's column, the tallest screen).</summary>
    public Vector2 TallSize => tallSize;

    /// <summary>Sets the frame up for both shapes: the bar and each screen under it, and the cards over them.</summary>
    /// <param name="canvas">The menu's canvas, whose reference size follows the shape.</param>
    /// <param name="frame">The frame the screens are laid out on.</param>
    /// <param name="bar">The top bar: its title stays, the wallet goes to its right end, the other parts to a second row.</param>
    /// <param name="screens">The screens, each filling the frame; screens shown together (a panel that takes another's place) go in one list.</param>
    public void Arrange(Canvas canvas, UIElement frame, UIElement bar, IReadOnlyList<IReadOnlyList<SceneObject>> screens)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(bar);
        ArgumentNullException.ThrowIfNull(screens);
        this.canvas = canvas;
        this.frame = frame;

        var columns = new List<List<Block>>();
        var barBlocks = new List<Block>();
        foreach (var together in screens)
        {
            var blocks = new List<Block>();
            foreach (var screen in together)
            {
                Collect(screen, blocks);
            }

            barBlocks.AddRange(blocks.Where(b => b.Rect.Bottom <= BarHeight));
            columns.Add([.. blocks.Where(b => b.Rect.Bottom > BarHeight)]);
        }

        var width = screens.Count == 0 ? WideSize.X : columns.Max(c => Columns(c).Select(g => g.Width).DefaultIfEmpty(0f).Max()) + (2 * margin);
        width = MathF.Max(width, 640f);
        var top = (2 * BarHeight) + gap;
        var height = top;
        foreach (var blocks in columns)
        {
            var y = top;
            foreach (var group in Columns(blocks))
            {
                var dx = ((width - group.Width) / 2f) - group.Left;
                var dy = y - group.Top;
                foreach (var b in group.Blocks)
                {
                    moves.Add(new Move(b.Element, b.Element.AnchoredPosition, b.Element.AnchoredPosition + new Vector2(dx, dy), b.Element.Size, b.Element.Size));
                }

                y += group.Height + gap;
            }

            height = MathF.Max(height, y - gap + margin);
        }

        tallSize = new Vector2(width, height);
        ArrangeBar(bar, barBlocks, width);
    }

    /// <summary>
    /// A card over the screens, on a canvas of its own: on the stacked column it is fitted to the window by its panel's
    /// size (with a margin), as large as the window allows.
    /// </summary>
    /// <param name="card">The card's object, which holds its canvas.</param>
    /// <param name="panel">The name of the card's panel under it.</param>
    public void Card(SceneObject card, string panel)
    {
        ArgumentNullException.ThrowIfNull(card);
        var c = card.GetBehaviour<Canvas>() ?? throw new ArgumentException($"{card.Name} has no canvas of its own", nameof(card));
        var p = card.FindChild(panel)?.GetBehaviour<UIElement>() ?? throw new ArgumentException($"{card.Name} has no {panel}", nameof(panel));
        cards.Add((c, p.Size + new Vector2(2 * margin, 2 * margin)));
    }

    /// <inheritdoc/>
    public void Update() => Apply();

    /// <inheritdoc/>
    public override void OnStart() => Apply();

    /// <summary>Chooses the shape for the window now and moves the panels to it.</summary>
    public void Apply()
    {
        if (canvas is null || frame is null)
        {
            return;
        }

        var window = Host.Input.ScreenSize;
        var wide = Fit(window, WideSize);
        var tall = Fit(window, tallSize);
        var stack = tall > wide;
        if (stack == stacked)
        {
            return;
        }

        stacked = stack;
        canvas.ReferenceSize = stack ? tallSize : WideSize;
        frame.Size = stack ? tallSize : WideSize;
        foreach (var m in moves)
        {
            m.Element.AnchoredPosition = stack ? m.TallPosition : m.WidePosition;
            m.Element.Size = stack ? m.TallSize : m.WideSize;
        }

        foreach (var (card, size) in cards)
        {
            card.ReferenceSize = stack ? size : WideSize;
        }
    }

    private static float Fit(Vector2 window, Vector2 size) => MathF.Min(window.X / size.X, window.Y / size.Y);

    // The bar on the column: as wide as it, two rows tall; the title where it is, the wallet at the right end of the
    // first row, the season in the second row's left part and the bar's buttons at its right end, in their order.
    private void ArrangeBar(UIElement bar, List<Block> buttons, float width)
    {
        moves.Add(new Move(bar, bar.AnchoredPosition, bar.AnchoredPosition, bar.Size, new Vector2(width, 2 * BarHeight)));
        foreach (var child in bar.SceneObject.Children)
        {
            if (child.GetBehaviour<UIElement>() is not { } e)
            {
                continue;
            }

            var p = e.AnchoredPosition;
            var tall = child.Name switch
            {
                "Wallet" => new Vector2(width - margin - e.Size.X, p.Y),
                "TopStripe" => new Vector2(0f, (2 * BarHeight) - e.Size.Y),
                _ when p.X > WideSize.X / 4f => new Vector2(margin, p.Y + BarHeight),
                _ => p,
            };
            var size = child.Name == "TopStripe" ? new Vector2(width, e.Size.Y) : e.Size;
            moves.Add(new Move(e, p, tall, e.Size, size));
        }

        var x = width - margin;
        foreach (var b in buttons.OrderByDescending(b => b.Rect.Left))
        {
            x -= b.Rect.Width;
            var p = b.Element.AnchoredPosition;
            moves.Add(new Move(b.Element, p, new Vector2(x, p.Y + BarHeight), b.Element.Size, b.Element.Size));
            x -= 12f;
        }
    }

    // The screen's panels and buttons: its children with a rectangle of their own; a child that only fills its parent
    // (a part of a screen shown and hidden as a whole) is looked through.
    private static void Collect(SceneObject parent, List<Block> blocks)
    {
        foreach (var child in parent.Children)
        {
            if (child.GetBehaviour<UIElement>() is not { } e)
            {
                continue;
            }

            if (e.AnchorMin == Vector2.Zero && e.AnchorMax == Vector2.One && e.Size == Vector2.Zero && e.AnchoredPosition == Vector2.Zero)
            {
                Collect(child, blocks);
                continue;
            }

            blocks.Add(new Block(e, new UIRect(e.AnchoredPosition.X, e.AnchoredPosition.Y, e.Size.X, e.Size.Y)));
        }
    }

    // Panels whose spans across the frame overlap, joined into columns, left to right.
    private static List<Group> Columns(List<Block> blocks)
    {
        var groups = new List<Group>();
        foreach (var b in blocks.OrderBy(b => b.Rect.Left))
        {
            var into = groups.FindIndex(g => b.Rect.Left < g.Right && b.Rect.Right > g.Left);
            if (into < 0)
            {
                groups.Add(new Group([b]));
            }
            else
            {
                groups[into] = new Group([.. groups[into].Blocks, b]);
            }
        }

        return groups;
    }

    private readonly record struct Block(UIElement Element, UIRect Rect);

    private sealed record Group(List<Block> Blocks)
    {
        public float Left => Blocks.Min(b => b.Rect.Left);

        public float Right => Blocks.Max(b => b.Rect.Right);

        public float Top => Blocks.Min(b => b.Rect.Top);

        public float Width => Right - Left;

        public float Height => Blocks.Max(b => b.Rect.Bottom) - Top;
    }

    private readonly record struct Move(UIElement Element, Vector2 WidePosition, Vector2 TallPosition, Vector2 WideSize, Vector2 TallSize);
}
