using Gridiron.Engine.Scene;

namespace Gridiron.Engine;

// Scenes: builders registered by index, loaded at the end of a frame or at once, and their singletons.
public sealed partial class GameHost
{
    // ---- scenes ----

    /// <summary>Registers the builder of a scene.</summary>
    public void RegisterScene(int index, Action<GameHost> build) => scenes[index] = build;

    /// <summary>Asks for a scene to be loaded at the end of the current frame.</summary>
    /// <remarks>The new scene is built and its objects' first activations run before the frame ends, so the frame's
    /// picture shows the new scene as it opens, never before its first activations.</remarks>
    public void LoadScene(int index)
    {
        if (!scenes.ContainsKey(index))
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No scene is registered under this index.");
        }

        sceneToLoad = index;
    }

    /// <summary>Destroys the current scene and builds another at once (start-up and tests).</summary>
    public void LoadSceneNow(int index)
    {
        current = this;
        if (!scenes.TryGetValue(index, out var build))
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No scene is registered under this index.");
        }

        sceneToLoad = null;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            Destroy(roots[i]);
        }

        Flush();
        instances.Clear();
        Physics.Clear();
        NavMesh = null;
        ActiveScene = index;
        build(this);
    }

    // ---- scene singletons ----

    /// <summary>The live scene singleton of type T, or null.</summary>
    public T? GetInstance<T>()
        where T : Behaviour =>
        instances.TryGetValue(typeof(T), out var b) && !b.IsDestroyed ? (T)b : null;

    /// <summary>Sets (or clears) the scene singleton of type T.</summary>
    public void SetInstance<T>(T? value)
        where T : Behaviour
    {
        if (value is null)
        {
            instances.Remove(typeof(T));
        }
        else
        {
            instances[typeof(T)] = value;
        }
    }
}
