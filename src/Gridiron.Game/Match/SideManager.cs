using Gridiron.Engine.Scene;
using Gridiron.Game.Presentation;

namespace Gridiron.Game.Match;

/// <summary>Holds the side of the current play and, after every play, swaps it, respawns and restarts the countdown.</summary>
public sealed class SideManager : Behaviour
{
    /// <summary>The side name of a play in which the user defends.</summary>
    public const string Defence = "Defence";

    /// <summary>The side name of a play in which the user attacks.</summary>
    public const string Offence = "Offence";

    /// <summary>The side of the first play, written by the side draw.</summary>
    public string firstSide = string.Empty;

    /// <summary>"Defence" or "Offence": the current play's side, or the coming play's once a side change has run.</summary>
    public string currentSide = string.Empty;

    /// <summary>Respawns the field.</summary>
    public PlayManager? playManager;

    /// <summary>The camera rig.</summary>
    public CameraManager? cameraManager;

    /// <summary>One end zone.</summary>
    public TouchdownController? touchdownController_1;

    /// <summary>The other end zone.</summary>
    public TouchdownController? touchdownController_2;

#pragma warning disable IDE1006 // the match scene reaches its managers through "instance"
    /// <summary>The scene's side manager.</summary>
    public static SideManager? instance => SceneInstance<SideManager>.Value;
#pragma warning restore IDE1006

    /// <inheritdoc/>
    public override void OnCreate()
    {
        if (!SceneInstance<SideManager>.TryClaim(this))
        {
            return;
        }

        currentSide = firstSide;
    }

    /// <summary>Swaps the side, respawns the field for it and starts the next countdown.</summary>
    public void SideChanger()
    {
        if (currentSide == Defence)
        {
            playManager?.SideArranger(false, true);
            playManager?.Spawner(false);
            currentSide = Offence;
            ArmZones();
        }
        else if (currentSide == Offence)
        {
            playManager?.SideArranger(true, false);
            playManager?.Spawner(true);
            currentSide = Defence;
            ArmZones();
        }

        TimeManager.instance?.StartCount();
    }

    private void ArmZones()
    {
        if (touchdownController_1.IsAlive())
        {
            touchdownController_1.isTriggered = false;
        }

        if (touchdownController_2.IsAlive())
        {
            touchdownController_2.isTriggered = false;
        }
    }
}
