namespace Gridiron.Desktop;

/// <summary>A frame's primary button: held at the end of the frame, and whether it went down and up during it.</summary>
/// <remarks>With both edges, the order follows from <see cref="Held"/>: not held, it went down and then up (a click
/// inside one frame); held, it went up and then down again.</remarks>
internal readonly record struct ButtonFrame(bool Held, bool Pressed, bool Released);

/// <summary>
/// Finds the primary button's edges of a frame from raylib's state and the server's own button events, so a press
/// and release between two frames count as a click.
/// </summary>
/// <remarks>
/// raylib's state is the truth while it changes. The events make up for what it cannot see: a press and release (or
/// a release and press) that both came between two of its polls. Its poll and ours are not at the same instant, so
/// an event may come a frame before raylib shows its change, or after: events wait a few frames to be matched with
/// raylib's changes, and a change raylib showed first is owed its event, so neither counts twice.
/// </remarks>
internal sealed class PointerEdges
{
    private const int patience = 3;
    private readonly List<(bool Down, int Age)> pending = [];
    private bool held;
    private int owedDown;
    private int owedUp;
    private int owedAge;

    /// <summary>One frame: raylib's held state now and the events read since the last frame (true: a press).</summary>
    public ButtonFrame Next(bool heldNow, IReadOnlyList<bool> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        for (var i = 0; i < events.Count; i++)
        {
            var down = events[i];
            if (down && owedDown > 0)
            {
                owedDown--;
            }
            else if (!down && owedUp > 0)
            {
                owedUp--;
            }
            else
            {
                pending.Add((down, 0));
            }
        }

        ButtonFrame frame;
        if (heldNow != held)
        {
            var at = IndexOf(heldNow, 0);
            if (at >= 0)
            {
                pending.RemoveRange(0, at + 1);
            }
            else if (heldNow)
            {
                owedDown++;
                owedAge = 0;
            }
            else
            {
                owedUp++;
                owedAge = 0;
            }

            frame = new ButtonFrame(heldNow, heldNow, !heldNow);
        }
        else
        {
            // A whole round trip raylib never saw: leaving the state it holds and coming back to it.
            var first = IndexOf(!held, 0);
            var back = first < 0 ? -1 : IndexOf(held, first + 1);
            if (back >= 0)
            {
                pending.RemoveRange(0, back + 1);
                frame = new ButtonFrame(heldNow, Pressed: true, Released: true);
            }
            else
            {
                frame = new ButtonFrame(heldNow, false, false);
            }
        }

        held = heldNow;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var (down, age) = pending[i];
            if (age + 1 >= patience)
            {
                pending.RemoveAt(i);
            }
            else
            {
                pending[i] = (down, age + 1);
            }
        }

        if ((owedDown > 0 || owedUp > 0) && ++owedAge >= patience)
        {
            owedDown = 0;
            owedUp = 0;
        }

        return frame;
    }

    private int IndexOf(bool down, int start)
    {
        for (var i = start; i < pending.Count; i++)
        {
            if (pending[i].Down == down)
            {
                return i;
            }
        }

        return -1;
    }
}
