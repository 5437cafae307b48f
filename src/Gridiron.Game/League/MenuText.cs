using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;

namespace Gridiron.Game.League;

/// <summary>What the menu's screens do with their labels.</summary>
internal static class MenuText
{
    /// <summary>Writes a label, when the screen has it (a test may build a screen without some labels).</summary>
    public static void Set(Text? label, string value)
    {
        if (label.IsAlive())
        {
            label.Value = value;
        }
    }
}
