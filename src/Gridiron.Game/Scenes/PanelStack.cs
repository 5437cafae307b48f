using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;

namespace Gridiron.Game.Scenes;

/// <summary>
/// Lays the menu's screens out for the window's shape: side by side on the 1280 × 720 frame in a landscape window, and,
/// where one column fits the window better (portrait, or nearly square), the shown screen's panels stacked in one
/// column under a two-row bar.
/// </summary>
/// <remarks>
/// A screen's panels are grouped into columns by where they stand across the frame (panels whose spans overlap share
/// one); the stacked screen puts its columns one under the other, each kept whole and centred, so what lies together
/// on the wide frame stays together. Panels and buttons in the bar's band (the top 72 reference pixels) belong to the
/// bar. Each screen has a column of its own width and height, and is stacked only where that column fits the window
/// better than the wide frame: a screen that is one wide panel stays as it is. The canvas asks before each layout, so
/// a new screen or a resized window is laid out before it is drawn or pressed.
/// </remarks>
internal sealed class PanelStack : Behaviour, ICanvasArranger
{
    /// <summary>The wide frame's size.</summary>
    public static readonly Vector2 WideSize = new(1280f, 720f);

    /// <summary>The bar's height on the wide frame; in the stacked column it takes two rows of it.</summary>
    public const float BarHeight = 72f;

    private const float gap = 20f;
    private const float margin = 20f;

    private readonly List<Layout> layouts = [];
    private readonly List<(Canvas Canvas, Vector2 Size)> cards = [];
    private Canvas? canvas;
    private UIElement? frame;
    private Layout? applied;
    private bool appliedOnce;

    /// <summary>True while the shown screen is stacked in one column.</summary>
    public bool Stacked => applied is not null;

    /// <summary>The stacked column of the shown screen, in reference pixels; the wide frame's size while none is stacked.</summary>
    public Vector2 ColumnSize => applied?.Size ?? WideSize;

    /// <summary>Sets the frame up for both shapes: each screen with the bar over it, and the cards over them.</summary>
    /// <param name="canvas">The menu's canvas, whose reference size follows the shape; it asks this before each layout.</param>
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
        canvas.Arranger = this;
        foreach (var together in screens)
        {
            var blocks = new List<Block>();
            foreach (var screen in together)
            {
                Collect(screen, blocks);
            }

            var body = blocks.Where(b => b.Rect.Bottom > BarHeight).ToList();
            var columns = Columns(body);
            var width = MathF.Max(640f, columns.Select(g => g.Width).DefaultIfEmpty(0f).Max() + (2 * margin));
            var layout = new Layout([.. together]);
            var y = (2 * BarHeight) + gap;
            foreach (var group in columns)
            {
                var dx = ((width - group.Width) / 2f) - group.Left;
                var dy = y - group.Top;
                foreach (var b in group.Blocks)
                {
                    layout.Moves.Add(new Move(b.Element, b.Element.AnchoredPosition, b.Element.AnchoredPosition + new Vector2(dx, dy), b.Element.Size, b.Element.Size));
                }

                y += group.Height + gap;
            }

            layout.Size = new Vector2(width, y - gap + margin);
            ArrangeBar(layout, bar, [.. blocks.Where(b => b.Rect.Bottom <= BarHeight)], width);
            layouts.Add(layout);
        }
    }

    /// <summary>
    /// A card over the screens, on a canvas of its own: while a screen is stacked it is fitted to the window by its
    /// panel's size (with a margin), as large as the window allows.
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
    public void Arrange(Vector2 screenSize)
    {
        if (canvas is null || frame is null)
        {
            return;
        }

        // The shown screen's column, where it fits the window better than the wide frame.
        Layout? stack = null;
        foreach (var layout in layouts)
        {
            if (layout.Shown())
            {
                stack = Fit(screenSize, layout.Size) > Fit(screenSize, WideSize) ? layout : null;
                break;
            }
        }

        if (appliedOnce && ReferenceEquals(stack, applied))
        {
            return;
        }

        if (applied is not null)
        {
            applied.Apply(stacked: false);
        }

        appliedOnce = true;
        applied = stack;
        stack?.Apply(stacked: true);
        canvas.ReferenceSize = stack?.Size ?? WideSize;
        frame.Size = stack?.Size ?? WideSize;
        foreach (var (card, size) in cards)
        {
            card.ReferenceSize = stack is null ? WideSize : size;
        }
    }

    /// <inheritdoc/>
    public override void OnStart() => Arrange(Host.Input.ScreenSize);

    private static float Fit(Vector2 window, Vector2 size) => MathF.Min(window.X / size.X, window.Y / size.Y);

    // The bar on the column: as wide as it, two rows tall; the title where it is, the wallet at the right end of the
    // first row, the season in the second row's left part and the bar's buttons at its right end, in their order.
    private static void ArrangeBar(Layout layout, UIElement bar, List<Block> buttons, float width)
    {
        layout.Moves.Add(new Move(bar, bar.AnchoredPosition, bar.AnchoredPosition, bar.Size, new Vector2(width, 2 * BarHeight)));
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
            layout.Moves.Add(new Move(e, p, tall, e.Size, size));
        }

        var x = width - margin;
        foreach (var b in buttons.OrderByDescending(b => b.Rect.Left))
        {
            x -= b.Rect.Width;
            var p = b.Element.AnchoredPosition;
            layout.Moves.Add(new Move(b.Element, p, new Vector2(x, p.Y + BarHeight), b.Element.Size, b.Element.Size));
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

    // One screen (or the screens shown together) on its stacked column.
    private sealed class Layout(SceneObject[] screens)
    {
        public List<Move> Moves { get; } = [];

        public Vector2 Size { get; set; }

        public bool Shown()
        {
            foreach (var s in screens)
            {
                if (s.ActiveInHierarchy)
                {
                    return true;
                }
            }

            return false;
        }

        public void Apply(bool stacked)
        {
            foreach (var m in Moves)
            {
                m.Element.AnchoredPosition = stacked ? m.TallPosition : m.WidePosition;
                m.Element.Size = stacked ? m.TallSize : m.WideSize;
            }
        }
    }
}
