using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;

namespace Gridiron.Game.League;

/// <summary>One slot's card on the careers screen.</summary>
public sealed class CareerSlotUnit
{
    /// <summary>The card.</summary>
    public Image? card;

    /// <summary>"PLAYING NOW" on the career being played.</summary>
    public Text? tag;

    /// <summary>The team's name, or "EMPTY".</summary>
    public Text? team;

    /// <summary>Season and week.</summary>
    public Text? season;

    /// <summary>The diamond balance.</summary>
    public Text? diamonds;

    /// <summary>The diamond's icon, shown with the balance.</summary>
    public SceneObject? diamondIcon;

    /// <summary>When it was last played, and a match in progress.</summary>
    public Text? played;

    /// <summary>OPEN, NEW CAREER, or hidden on the career being played.</summary>
    public Button? open;

    /// <summary>LOAD BACKUP.</summary>
    public Button? backup;

    /// <summary>DELETE.</summary>
    public Button? delete;
}

/// <summary>One generation's row on the backups card.</summary>
public sealed class BackupRowUnit
{
    /// <summary>The row.</summary>
    public SceneObject? row;

    /// <summary>What the generation was taken after, and when.</summary>
    public Text? title;

    /// <summary>Season, week and diamonds then.</summary>
    public Text? detail;

    /// <summary>LOAD.</summary>
    public Button? load;
}
