/*
 * Plays scripted frames of raylib's held flag and the server's press and release events through
 * PointerEdges, and checks which edges come out in which frame. Each row of Frames is one script:
 * the theory splits every frame at the bar, calls Next in order and joins the answers into one
 * string for comparison. One instance serves the whole row, because the answer for a frame depends
 * on the frames before it.
 */
namespace Gridiron.Desktop.Tests;

public class PointerEdgesTests
{
    // Each frame: "held by raylib | server events" with events P (press) and R (release); each result: "-" nothing,
    // "down", "up", or "click" (both edges in the frame).
    public static TheoryData<string, string[], string> Frames => new()
    {
        { "a held click raylib sees", ["1|P", "1|", "0|R"], "down - up" },
        { "a click inside one frame", ["0|PR"], "click" },
        { "a click split over two reads", ["0|P", "0|R"], "- click" },
        { "events a frame ahead of raylib", ["0|P", "1|", "1|R", "0|"], "- down - up" },
        { "events a frame behind raylib", ["1|", "1|P", "0|", "0|R"], "down - up -" },
        { "up and down again between frames while held", ["1|P", "1|RP"], "down click" },
        { "two clicks in one frame count over two", ["0|PRPR", "0|"], "click click" },
        { "an old press is not paired with a late release", ["0|P", "0|", "0|", "0|", "0|R"], "- - - - -" },
        { "no server events: raylib alone", ["1|", "1|", "0|"], "down - up" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Next_CountsEachClickOnce_WhateverRaylibSaw(string name, string[] frames, string expected)
    {
        _ = name;
        var edges = new PointerEdges();
        var seen = new List<string>();
        foreach (var f in frames)
        {
            var parts = f.Split('|');
            var events = parts[1].Select(c => c == 'P').ToList();
            var b = edges.Next(parts[0] == "1", events);
            seen.Add(b switch
            {
                { Pressed: true, Released: true } => "click",
                { Pressed: true } => "down",
                { Released: true } => "up",
                _ => "-",
            });
            // Held must equal raylib's own flag even when the events disagree: in "0|P" a press
            // has arrived, yet Held stays false.
            Assert.Equal(parts[0] == "1", b.Held);
        }

        Assert.Equal(expected, string.Join(' ', seen));
    }
}
