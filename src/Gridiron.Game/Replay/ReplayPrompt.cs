using Gridiron.Game.Presentation;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;

namespace Gridiron.Game.Replay;

/// <summary>
/// The small "Replay (R)" button shown from the end of a play until the sides change; it, the R key and the gamepad's
/// west button (X on most pads) ask for the play to be shown again.
/// </summary>
public sealed class ReplayPrompt : Behaviour, IUpdate
{
    /// <summary>The button's text.</summary>
    public const string Label = "Replay {Replay}";

    /// <summary>The recorder whose play is offered.</summary>
    public ReplayRecorder? recorder;

    /// <summary>The button.</summary>
    public Button? button;

    private Button? listening;

    /// <summary>True while the prompt is shown.</summary>
    public bool Shown => button.IsAlive() && button.SceneObject.ActiveSelf;

    /// <inheritdoc/>
    public override void OnStart()
    {
        listening = button;
        if (listening.IsAlive())
        {
            listening.Clicked += Ask;
            listening.SceneObject.SetActive(false);
        }
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        if (listening.IsAlive())
        {
            listening.Clicked -= Ask;
        }
    }

    /// <inheritdoc/>
    public void Update()
    {
        var offered = recorder.IsAlive() && recorder.IsOffered;
        if (button.IsAlive() && button.SceneObject.ActiveSelf != offered)
        {
            button.SceneObject.SetActive(offered);
        }

        if (offered && PlayControls.Get(Host.Input.Actions, PlayControls.Replay).WasPressed(Host.Input))
        {
            Ask();
        }
    }

    private void Ask()
    {
        if (recorder.IsAlive())
        {
            recorder.RequestReplay();
        }
    }
}
