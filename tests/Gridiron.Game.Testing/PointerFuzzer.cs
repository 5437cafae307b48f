using System.Numerics;
using Gridiron.Engine;
using Gridiron.Engine.Input;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Timing;
using Gridiron.Engine.UI;
using Gridiron.Game.Autoplay;
using Gridiron.Game.Services;

namespace Gridiron.Game.Testing;

/// <summary>
/// Plays the game with random pointer input for fuzzing: presses anywhere (a little off-screen too), drags, releases,
/// presses over whatever buttons are shown, frame times from 0 to 0.5 s, and the window hidden and shown at random.
/// </summary>
/// <remarks>Everything it draws comes from its own seeded source, so a seed replays the same run.</remarks>
public sealed class PointerFuzzer : IInputSource
{
    /// <summary>The longest frame it hands the host, in seconds of real time.</summary>
    public const float MaxFrameTime = 0.5f;

    private readonly GameHost host;
    private readonly RandomSource random;
    private readonly List<Button> buttons = [];
    private Vector2 position;
    private bool held;
    private bool hidden;

    /// <summary>Creates a fuzzer for a host; it sets itself as the host's input source.</summary>
    public PointerFuzzer(GameHost host, int seed)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
        random = new RandomSource(seed ^ 0x2F6B1D3);
        host.InputSource = this;
    }

    /// <summary>Presses begun anywhere.</summary>
    public long Presses { get; private set; }

    /// <summary>Presses begun over a shown, interactable button.</summary>
    public long ButtonPresses { get; private set; }

    /// <summary>Frames in which a held pointer moved.</summary>
    public long Drags { get; private set; }

    /// <summary>Releases.</summary>
    public long Releases { get; private set; }

    /// <summary>Times the window was hidden or shown again.</summary>
    public long FocusChanges { get; private set; }

    /// <summary>Frames run.</summary>
    public long Frames { get; private set; }

    /// <summary>Runs one frame of a random length, maybe after hiding or showing the window, then checks the rules.</summary>
    public void Step(Invariants invariants)
    {
        ArgumentNullException.ThrowIfNull(invariants);
        ToggleFocus();
        host.RunFrame(NextFrameTime());
        Frames++;
        invariants.Check(host);
    }

    /// <inheritdoc/>
    public void Poll(InputState input, GameTime time)
    {
        ArgumentNullException.ThrowIfNull(input);
        var roll = random.Range(0f, 1f);
        if (held)
        {
            if (roll < 0.2f)
            {
                held = false;
                Releases++;
            }
            else if (roll < 0.85f)
            {
                // Mostly short slides, now and then a jump across the screen (a second finger, a lost touch).
                position = roll < 0.8f
                    ? position + (random.InsideUnitCircle() * random.Range(0f, 250f))
                    : AnyPoint(input.ScreenSize);
                Drags++;
            }
        }
        else if (roll < 0.12f && PickButton(out var onButton))
        {
            position = onButton;
            held = true;
            Presses++;
            ButtonPresses++;
        }
        else if (roll < 0.4f)
        {
            position = AnyPoint(input.ScreenSize);
            held = true;
            Presses++;
        }

        input.SetPointer(held, position);
    }

    private float NextFrameTime()
    {
        var roll = random.Range(0f, 1f);
        return roll < 0.1f ? 0f
            : roll < 0.2f ? MaxFrameTime
            : roll < 0.25f ? 1e-4f
            : random.Range(0f, MaxFrameTime);
    }

    private void ToggleFocus()
    {
        if (host.Services.Get<ISocialSdk>() is not WindowSocial social)
        {
            return;
        }

        // Hidden now and then, for a few frames at a time.
        if (hidden ? random.Range(0f, 1f) < 0.05f : random.Range(0f, 1f) < 0.004f)
        {
            hidden = !hidden;
            FocusChanges++;
            social.NotifyWindowShown(!hidden);
        }
    }

    private Vector2 AnyPoint(Vector2 screen) =>
        new(random.Range(-20f, screen.X + 20f), random.Range(-20f, screen.Y + 20f));

    private bool PickButton(out Vector2 point)
    {
        buttons.Clear();
        host.FindBehaviours(buttons);
        for (var i = buttons.Count - 1; i >= 0; i--)
        {
            if (!buttons[i].IsActiveAndEnabled || !UISystem.IsInteractable(buttons[i]))
            {
                buttons.RemoveAt(i);
            }
        }

        if (buttons.Count == 0)
        {
            point = default;
            return false;
        }

        var rect = buttons[random.Range(0, buttons.Count)].ScreenRect;
        point = new Vector2(rect.X + random.Range(0f, rect.Width), rect.Y + random.Range(0f, rect.Height));
        return true;
    }
}
