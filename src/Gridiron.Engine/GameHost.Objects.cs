using System.Numerics;
using Gridiron.Engine.Scene;

namespace Gridiron.Engine;

// Objects: trees added, copied from templates and destroyed; their behaviours created, queued for first activation
// and dropped from the update lists at the frame's safe point.
public sealed partial class GameHost
{
    /// <summary>Adds an inert object tree to the scene as it stands and runs its creation step.</summary>
    public SceneObject Add(SceneObject tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (tree.Parent is null)
        {
            AdoptTree(tree);
        }
        else
        {
            tree.Parent.Host ??= this;
            AdoptTree(tree);
        }

        return tree;
    }

    /// <summary>Creates an empty object in the scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null)
        {
            o.SetParent(parent, keepWorld: false);
            if (!o.IsCreated)
            {
                AdoptTree(o);
            }
        }
        else
        {
            AdoptTree(o);
        }

        return o;
    }

    /// <summary>Copies a template into the scene at a position and runs the creation step of the copy.</summary>
    /// <remarks>The copy returns before any first-activation step, so the caller can wire references.</remarks>
    public SceneObject Instantiate(Func<SceneObject> template, Vector3 position, Quaternion? rotation = null, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Instantiate(template(), position, rotation, parent);
    }

    /// <summary>Places a freshly built, inert tree into the scene and runs its creation step.</summary>
    public SceneObject Instantiate(SceneObject tree, Vector3 position, Quaternion? rotation = null, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (tree.IsCreated)
        {
            throw new InvalidOperationException($"'{tree.Name}' is in the scene already; build a fresh copy.");
        }

        if (parent is not null)
        {
            tree.SetParent(parent, keepWorld: false);
            tree.Position = position;
            tree.Rotation = rotation ?? Quaternion.Identity;
            if (!tree.IsCreated)
            {
                AdoptTree(tree);
            }
        }
        else
        {
            tree.LocalPosition = position;
            tree.LocalRotation = rotation ?? Quaternion.Identity;
            AdoptTree(tree);
        }

        return tree;
    }

    /// <summary>Destroys an object and everything below it, at once.</summary>
    /// <remarks>
    /// They read as destroyed immediately, their routines end, <see cref="Behaviour.OnDestroy"/> runs children first,
    /// and they leave the update lists at the next safe point. Destroying twice does nothing.
    /// </remarks>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(obj);
        RunDestroyHooks(obj);
        var parent = obj.Parent;
        obj.DetachFromParentInternal();
        if (parent is null)
        {
            roots.Remove(obj);
        }

        listsDirty = true;
    }

    /// <summary>Destroys a single behaviour.</summary>
    public void Destroy(Behaviour? behaviour)
    {
        if (behaviour is null || behaviour.IsDestroyed)
        {
            return;
        }

        behaviour.IsDestroyed = true;
        behaviour.StopAllRoutines();
        Call(behaviour, static b => b.OnDestroy());
        behaviour.SceneObject.RemoveBehaviourInternal(behaviour);
        listsDirty = true;
    }

    /// <summary>Finds a live object by name among every object of the scene.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.IsDestroyed)
            {
                continue;
            }

            if (r.Name == name)
            {
                return r;
            }

            var c = r.FindChild(name);
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Adds every live behaviour of type T in the scene to <paramref name="results"/>, in creation order.</summary>
    public void FindBehaviours<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var b in allBehaviours)
        {
            if (b is T t && !b.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first live behaviour of type T in the scene, or null.</summary>
    public T? FindBehaviour<T>()
        where T : class
    {
        foreach (var b in allBehaviours)
        {
            if (b is T t && !b.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    internal void AdoptTree(SceneObject root)
    {
        current = this;
        var isRoot = root.Parent is null;
        SetHost(root);
        if (isRoot)
        {
            roots.Add(root);
        }

        CreateTree(root);
        if (root.ActiveInHierarchy)
        {
            QueueStarts(root);
        }
    }

    internal void CreateBehaviour(Behaviour b)
    {
        if (b.IsCreated)
        {
            return;
        }

        b.IsCreated = true;
        allBehaviours.Add(b);
        if (b is IUpdate)
        {
            updates.Add(b);
        }

        if (b is IFixedUpdate)
        {
            fixedUpdates.Add(b);
        }

        if (b is IAfterPhysicsStep)
        {
            afterSteps.Add(b);
        }

        if (b is IInputListener)
        {
            inputListeners.Add(b);
        }

        Call(b, static b => b.OnCreate());
    }

    internal void QueueStarts(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf)
        {
            return;
        }

        // By index: a foreach over the read-only views would box an enumerator for every object of every copy.
        var bs = obj.Behaviours;
        for (var i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (b.IsCreated && !b.IsStarted && !b.StartQueued && !b.IsDestroyed)
            {
                b.StartQueued = true;
                pendingStarts.Add(b);
            }
        }

        var cs = obj.Children;
        for (var i = 0; i < cs.Count; i++)
        {
            QueueStarts(cs[i]);
        }
    }

    private static void SetHostRecursive(SceneObject o, GameHost host)
    {
        o.Host = host;
        var cs = o.Children;
        for (var i = 0; i < cs.Count; i++)
        {
            SetHostRecursive(cs[i], host);
        }
    }

    private void SetHost(SceneObject root) => SetHostRecursive(root, this);

    private void CreateTree(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        if (!o.IsCreated)
        {
            ObjectsCreated++;
        }

        o.IsCreated = true;

        // Behaviours may attach more behaviours during creation; walk by index.
        for (var i = 0; i < o.Behaviours.Count; i++)
        {
            CreateBehaviour(o.Behaviours[i]);
        }

        for (var i = 0; i < o.Children.Count; i++)
        {
            CreateTree(o.Children[i]);
        }
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        var bs = o.Behaviours;
        for (var i = 0; i < bs.Count; i++)
        {
            bs[i].IsDestroyed = true;
        }

        var cs = o.Children;
        for (var i = 0; i < cs.Count; i++)
        {
            MarkDestroyed(cs[i]);
        }
    }

    private void RunDestroyHooks(SceneObject o)
    {
        for (var i = 0; i < o.Children.Count; i++)
        {
            RunDestroyHooks(o.Children[i]);
        }

        var bs = o.Behaviours;
        for (var i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            b.StopAllRoutines();
            if (b.IsCreated)
            {
                Call(b, static b => b.OnDestroy());
            }
        }
    }

    private void Flush()
    {
        if (!listsDirty)
        {
            return;
        }

        listsDirty = false;
        updates.RemoveAll(static b => b.IsDestroyed);
        fixedUpdates.RemoveAll(static b => b.IsDestroyed);
        afterSteps.RemoveAll(static b => b.IsDestroyed);
        inputListeners.RemoveAll(static b => b.IsDestroyed);
        allBehaviours.RemoveAll(static b => b.IsDestroyed);
        roots.RemoveAll(static r => r.IsDestroyed);
        foreach (var kv in instances)
        {
            if (kv.Value.IsDestroyed)
            {
                staleInstances.Add(kv.Key);
            }
        }

        for (var i = 0; i < staleInstances.Count; i++)
        {
            instances.Remove(staleInstances[i]);
        }

        staleInstances.Clear();
    }
}
