using System.Globalization;
using System.Numerics;
using Gridiron.Engine.Input;

namespace Gridiron.Game.Testing;

/// <summary>
/// What a hand did to one frame's input: the pointer (held, where) and the keys pressed and held. A match played again
/// with the same hand frame for frame gets the same input, edges and all.
/// </summary>
/// <param name="Held">The pointer is down.</param>
/// <param name="At">Where the pointer is, in window pixels.</param>
/// <param name="Pressed">The keys that went down this frame.</param>
/// <param name="Down">The keys held at the frame's end.</param>
public sealed record HandFrame(bool Held, Vector2 At, Key[] Pressed, Key[] Down)
{
    private static readonly Key[] keys = Enum.GetValues<Key>();

    /// <summary>The hand as a frame's input shows it, once its source has polled.</summary>
    public static HandFrame Of(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return new HandFrame(input.PointerHeld, input.PointerPosition, [.. keys.Where(input.WasPressed)], [.. keys.Where(input.IsHeld)]);
    }

    /// <summary>Reads a frame written by <see cref="ToString"/>.</summary>
    public static HandFrame Parse(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var p = line.Split(' ');
        static Key[] Keys(string s) => s == "-" ? [] : [.. s.Split(',').Select(Enum.Parse<Key>)];
        return new HandFrame(p[0] == "1", new Vector2(float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture)), Keys(p[3]), Keys(p[4]));
    }

    /// <summary>Gives a frame's input this hand: the pointer, a press for each key that went down, a release for each let go.</summary>
    public void ApplyTo(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.SetPointer(Held, At);
        foreach (var k in keys)
        {
            if (Array.IndexOf(Pressed, k) >= 0)
            {
                input.Release(k);
                input.Press(k);
            }
            else if (input.IsHeld(k) && Array.IndexOf(Down, k) < 0)
            {
                input.Release(k);
            }
        }
    }

    /// <summary>One line: "1 640 360 Space W" with "-" for no keys.</summary>
    public override string ToString()
    {
        static string Keys(Key[] k) => k.Length == 0 ? "-" : string.Join(',', k);
        return string.Create(CultureInfo.InvariantCulture, $"{(Held ? 1 : 0)} {At.X:R} {At.Y:R} {Keys(Pressed)} {Keys(Down)}");
    }
}
