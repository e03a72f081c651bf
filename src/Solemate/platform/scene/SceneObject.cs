using System.Numerics;

namespace Solemate.Platform;

/// <summary>
/// A node of the scene graph: name, active flag, parent and ordered children, a local transform and components.
/// A destroyed object is absent for every presence test at once and leaves the graph at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = new();
    readonly List<Component> components = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    bool activeSelf;

    internal SceneObject(Scene scene, string name, bool active)
    {
        Scene = scene;
        Name = name;
        activeSelf = active;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    /// <summary>Makes room for <paramref name="count"/> children ahead, for an object that takes more in play.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    /// <summary>Marked by <see cref="Scene.Destroy(SceneObject)"/>; the object is gone for game code from that moment.</summary>
    public bool IsDestroyed { get; private set; }
    public bool IsAlive => !IsDestroyed;

    /// <summary>True for objects that hang under a scene root (or are one); false while a template copy is being built.</summary>
    public bool IsAttached { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (!IsAttached) return false;
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = active;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Scene.HierarchyActivityChanged(this, isActive);
    }

    // ---- Transform -------------------------------------------------------------------------------

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    public Quaternion LocalRotation { get => localRotation; set => localRotation = value; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local to world, row-vector convention (v * M).</summary>
    public Matrix4x4 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation * localRotation;
        set => localRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, exact for unrotated chains and an approximation otherwise.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    // ---- Hierarchy -------------------------------------------------------------------------------

    /// <summary>
    /// Makes this object the last child of <paramref name="newParent"/> (or a scene root when null).
    /// With <paramref name="keepWorld"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (newParent == this) throw new InvalidOperationException($"'{Name}' cannot be its own parent.");
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own child '{newParent!.Name}'.");
        if (newParent != null && newParent.Scene != Scene)
            throw new InvalidOperationException($"'{Name}' and '{newParent.Name}' belong to different scenes.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = ActiveInHierarchy;

        if (Parent != null) Parent.children.Remove(this);
        else if (IsAttached) Scene.RemoveRoot(this);

        Parent = newParent;
        bool attached;
        if (newParent != null) { newParent.children.Add(this); attached = newParent.IsAttached; }
        else { Scene.AddRoot(this); attached = true; }
        SetAttached(attached);

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Scene.HierarchyActivityChanged(this, isActive);
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    void SetAttached(bool attached)
    {
        if (IsAttached == attached) return;
        IsAttached = attached;
        for (int i = 0; i < children.Count; i++) children[i].SetAttached(attached);
    }

    public int GetSiblingIndex() => Parent != null ? Parent.children.IndexOf(this) : Scene.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        var list = Parent != null ? Parent.children : Scene.RootList;
        int current = list.IndexOf(this);
        if (current < 0) return;
        list.RemoveAt(current);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first child, in sibling order, with this name; null when none.</summary>
    public SceneObject? FindChild(string name)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == name && children[i].IsAlive) return children[i];
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Lid/Icon".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    // ---- Components ------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component after <paramref name="init"/> has set its fields, so its creation step sees them.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        init(c);
        return AddComponent(c);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttachedToObject) throw new InvalidOperationException($"{component.GetType().Name} is already on '{component.SceneObject.Name}'.");
        component.Attach(this);
        components.Add(component);
        Scene.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>Depth first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy && IsAttached)) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed) return;
        if (!includeInactive && !activeSelf) return;
        GetComponents(list);
        for (int i = 0; i < children.Count; i++) children[i].CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDestroyed();
    }

    /// <summary>Set by <see cref="Scene.Recycle"/>: the kind the destroyed object is kept as.</summary>
    internal object? RecycleKind;

    /// <summary>Back from the destroyed: only for a recycled object, which has left the graph.</summary>
    internal void Revive() => IsDestroyed = false;

    /// <summary>Leaves the graph for good (end of frame after a destroy).</summary>
    internal void Detach()
    {
        if (Parent != null) Parent.children.Remove(this);
        else if (IsAttached) Scene.RemoveRoot(this);
        Parent = null;
        SetAttached(false);
    }

    public override string ToString() => Name;
}

public static class PresenceExtensions
{
    /// <summary>The presence test of the game: null or destroyed counts as absent.</summary>
    public static bool Alive(this SceneObject? o) => o != null && !o.IsDestroyed;

    /// <summary>The presence test of the game for components: null, destroyed, or on a destroyed object counts as absent.</summary>
    public static bool Alive(this Component? c) => c != null && !c.IsDestroyed;
}
