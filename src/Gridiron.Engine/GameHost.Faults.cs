using System.Runtime.ExceptionServices;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine;

// A behaviour that throws is logged with its object's name and disabled, and the game goes on; a host made to rethrow
// (tests) rethrows after logging, so the test fails where the fault is.
public sealed partial class GameHost
{
    internal void ReportException(Behaviour b, Exception e)
    {
        b.Faulted = true;
        b.Enabled = false;
        Log.Error($"{b.GetType().Name} on '{b.SceneObject.Name}' failed and was disabled: {e}");
        if (options.RethrowExceptions)
        {
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    private void Call(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            ReportException(b, e);
        }
    }

    internal void CallListener(Behaviour b, Action<Behaviour> hook)
    {
        if (!b.IsDestroyed && !b.Faulted)
        {
            Call(b, hook);
        }
    }
}
