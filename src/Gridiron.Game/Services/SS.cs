using System.Globalization;
using Gridiron.Game.Presentation;
using Gridiron.Engine.Scene;
using Gridiron.Engine.Services;

namespace Gridiron.Game.Services;

/// <summary>Developer aid: X saves a capture of the screen in the working folder.</summary>
// Kept name: SS and TakeSS are the screenshot aid's names, as its X key and the "1920" file names are.
public sealed class SS : Behaviour, IUpdate
{
    /// <summary>Where the clock comes from (tests set a fixed time).</summary>
    public Func<DateTime> localNow = () => DateTime.Now;

    /// <inheritdoc/>
    public override void OnStart() =>
        Log.Info("folderPath " + Directory.GetCurrentDirectory() + "/Screenshots/");

    /// <inheritdoc/>
    public void Update()
    {
        if (PlayControls.Get(Host.Input.Actions, PlayControls.Screenshot).WasPressed(Host.Input))
        {
            TakeSS("1920");
        }
    }

    /// <summary>Captures the screen to "name yyyy-MM-dd-HH-mm-ss.png", relative to the working folder.</summary>
    public void TakeSS(string name) =>
        Host.Services.Get<IScreenCapture>()?.RequestCapture(FileNameFor(name, localNow()));

    /// <summary>The capture's file name for a name and a local time.</summary>
    public static string FileNameFor(string name, DateTime localTime) =>
        name + " " + localTime.ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture) + ".png";
}
