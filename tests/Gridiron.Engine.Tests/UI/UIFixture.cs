using System.Numerics;
using Gridiron.Engine.Scene;
using Gridiron.Engine.UI;

namespace Gridiron.Engine.Tests.UI;

/// <summary>A host with one canvas and helpers to place elements and drive the pointer frame by frame.</summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture(float width = 1280, float height = 720)
    {
        Host = new GameHost(new GameHostOptions { RethrowExceptions = true, CaptureLog = true });
        Host.Input.ScreenSize = new Vector2(width, height);
        CanvasObject = Host.CreateObject("Canvas");
        Canvas = CanvasObject.AddBehaviour<Canvas>();
        Host.RunFrame(0.016f);
    }

    public GameHost Host { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public T Add<T>(Vector2 center, Vector2 size, SceneObject? parent = null, string name = "Element")
        where T : UIElement, new()
    {
        var o = Host.CreateObject(name, parent ?? CanvasObject);
        var e = o.AddBehaviour<T>();
        e.AnchorTo(Vector2.Zero);
        e.Pivot = new Vector2(0.5f, 0.5f);
        e.AnchoredPosition = center;
        e.Size = size;
        return e;
    }

    /// <summary>Sets the pointer and runs a frame, so the frame sees the change as its edge.</summary>
    public void Pointer(bool held, float x, float y)
    {
        Host.Input.SetPointer(held, new Vector2(x, y));
        Host.RunFrame(0.016f);
    }

    public List<UIDrawItem> DrawList()
    {
        var items = new List<UIDrawItem>();
        Host.UI.CollectDrawList(items);
        return items;
    }

    public void Dispose() => Host.Dispose();
}
