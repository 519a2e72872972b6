using System.Numerics;

namespace Vorn.Platform.Scene;

/// <summary>
/// One object of the scene tree: a name, ordered children, an active flag, a local transform (position with z as
/// drawing depth, scale, an optional mirror on x) and the components that give it behaviour.
/// <para>
/// Coordinates are UI units with y pointing up; a smaller z is nearer the camera. A widget's local scale is its
/// size (a sprite's width and height in units), so widgets are usually leaves.
/// </para>
/// <para>
/// Activation: <see cref="SetActive"/>(true) activates the object and every descendant; <see cref="SetActive"/>(false)
/// deactivates the object alone (its children keep their own flags and come back with it).
/// <see cref="SetActiveSelf"/> changes only the object's own flag in both directions.
/// </para>
/// <para>
/// A destroyed object leaves the tree at once and reports <see cref="IsDestroyed"/>; calls on it do nothing, so
/// stale references are safe. Its components hear OnDisable/OnDestroy at the next safe point of the frame.
/// </para>
/// </summary>
public sealed class Node
{
    string _name;
    Node _parent;
    readonly List<Node> _children = new();
    internal readonly List<Component> _components = new();
    bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _staged;
    bool _destroyed;
    Vector3 _localPosition;
    Vector3 _localScale = Vector3.One;
    bool _flipX;
    int _version;
    // World transform as of the last draw or hit-test walk (valid only within that walk).
    internal Vector3 _drawPos, _drawScale;

    /// <summary>Makes an object under <paramref name="parent"/>, or at the top of the scene when it is null.</summary>
    public Node(string name = "Node", Node parent = null)
    {
        _name = name ?? "Node";
        LinkUnder(parent is { _destroyed: false } ? parent : null);
        _activeInHierarchy = ComputeActive();
    }

    /// <summary>A node being built from a template: invisible and inactive until <see cref="Unstage"/>.</summary>
    internal Node(string name, Node parent, bool staged)
    {
        _name = name ?? "Node";
        _staged = staged && parent == null;
        // A staged root joins the scene only when its build is done.
        if (!_staged) LinkUnder(parent);
        _activeInHierarchy = ComputeActive();
    }

    public string Name { get => _name; set { if (!_destroyed) _name = value ?? ""; } }

    /// <summary>A free label; tables and bounds leave out widgets whose object carries the skip tag they are given.</summary>
    public string Tag { get; set; }

    public Node Parent => _parent;
    public int ChildCount => _children.Count;
    /// <summary>The i-th child (no allocation, unlike enumerating <see cref="Children"/>).</summary>
    public Node GetChild(int index) => _children[index];
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public int SiblingIndex => _parent != null ? _parent._children.IndexOf(this) : World.RootIndex(this);

    public bool IsDestroyed => _destroyed;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Rises whenever the local transform changes (layout and caches compare it).</summary>
    public int TransformVersion => _version;

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_destroyed || _localPosition == value) return; _localPosition = value; _version++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_destroyed || _localScale == value) return; _localScale = value; _version++; }
    }

    /// <summary>Mirrors the object and its children on x (a half turn about the vertical axis).</summary>
    public bool FlipX
    {
        get => _flipX;
        set { if (_destroyed || _flipX == value) return; _flipX = value; _version++; }
    }

    /// <summary>The drawing depth of the object itself (its local z).</summary>
    public float Z { get => _localPosition.Z; set => LocalPosition = _localPosition with { Z = value }; }

    /// <summary>Scale with the mirror applied (what children are multiplied by).</summary>
    internal Vector3 SignedLocalScale => _flipX ? _localScale with { X = -_localScale.X } : _localScale;

    public Vector3 WorldScale
    {
        get
        {
            var s = SignedLocalScale;
            for (var p = _parent; p != null; p = p._parent) s *= p.SignedLocalScale;
            return s;
        }
    }

    public Vector3 WorldPosition
    {
        get
        {
            var pos = _localPosition;
            for (var p = _parent; p != null; p = p._parent) pos = p._localPosition + p.SignedLocalScale * pos;
            return pos;
        }
        set
        {
            if (_destroyed) return;
            LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }
    }

    /// <summary>A point of this object's local space in world units.</summary>
    public Vector3 TransformPoint(Vector3 local) => WorldPosition + WorldScale * local;

    /// <summary>A world point in this object's local space (a zero scale axis maps to 0).</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = WorldScale;
        var d = world - WorldPosition;
        return new Vector3(s.X != 0 ? d.X / s.X : 0, s.Y != 0 ? d.Y / s.Y : 0, s.Z != 0 ? d.Z / s.Z : 0);
    }

    // ---------------------------------------------------------------- activation

    /// <summary>True activates the object and every descendant; false deactivates the object alone.</summary>
    public void SetActive(bool active)
    {
        if (_destroyed) return;
        if (active) ActivateTree(this);
        else SetActiveSelf(false);
    }

    static void ActivateTree(Node n)
    {
        // Flags first, top-down, so components waking below see their whole subtree active.
        SetFlagsDown(n);
        n.Refresh();
    }

    static void SetFlagsDown(Node n)
    {
        n._activeSelf = true;
        for (int i = 0; i < n._children.Count; i++) SetFlagsDown(n._children[i]);
    }

    /// <summary>Changes the object's own flag only; with <paramref name="descendantsToo"/> every descendant's flag as well.</summary>
    public void SetActiveSelf(bool active, bool descendantsToo = false)
    {
        if (_destroyed) return;
        if (descendantsToo) SetFlagsTo(this, active);
        else _activeSelf = active;
        Refresh();
    }

    static void SetFlagsTo(Node n, bool active)
    {
        n._activeSelf = active;
        for (int i = 0; i < n._children.Count; i++) SetFlagsTo(n._children[i], active);
    }

    bool ComputeActive() => _activeSelf && !_staged && !_destroyed && (_parent == null || _parent._activeInHierarchy);

    /// <summary>Brings the cached hierarchy flags of this subtree up to date and tells the components.</summary>
    internal void Refresh()
    {
        bool now = ComputeActive();
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            // A callback may add or remove components or children: start the pass again then (telling a component
            // or a child twice does nothing), so none is skipped.
            int v = _componentsVersion;
            for (int i = 0; i < _components.Count; i++)
            {
                _components[i].HierarchyActiveChanged();
                if (v != _componentsVersion) { v = _componentsVersion; i = -1; }
            }
        }
        int cv = _childrenVersion;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].Refresh();
            if (cv != _childrenVersion) { cv = _childrenVersion; i = -1; }
        }
    }

    int _childrenVersion, _componentsVersion;

    /// <summary>Ends the template build of a staged root: attaches it and lets its components wake.</summary>
    internal void Unstage(Node parent)
    {
        _staged = false;
        LinkUnder(parent is { _destroyed: false } ? parent : null);
        Refresh();
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>
    /// Moves the object under another parent (null: to the top of the scene). By default the local transform is
    /// kept; with <paramref name="keepWorldPosition"/> the world position is kept instead.
    /// </summary>
    public void SetParent(Node parent, bool keepWorldPosition = false)
    {
        if (_destroyed || parent == _parent) return;
        if (parent != null && parent._destroyed) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) { PlatformLog.Error($"cannot put '{_name}' under its own descendant '{parent._name}'"); return; }
        var world = keepWorldPosition ? WorldPosition : default;
        Unlink();
        LinkUnder(parent);
        if (keepWorldPosition) WorldPosition = world;
        Refresh();
    }

    /// <summary>Puts the object last under <paramref name="parent"/>, or at the top of the scene when it is null.</summary>
    void LinkUnder(Node parent)
    {
        _parent = parent;
        if (parent != null) { parent._children.Add(this); parent._childrenVersion++; }
        else World.AddRoot(this);
    }

    /// <summary>Takes the object out of the tree (it stays alive, inactive, until re-parented or destroyed).</summary>
    void Unlink()
    {
        if (_parent != null) { _parent._children.Remove(this); _parent._childrenVersion++; }
        else World.RemoveRoot(this);
        _parent = null;
    }

    public void SetSiblingIndex(int index)
    {
        if (_destroyed) return;
        var list = _parent?._children;
        if (list == null) { World.MoveRoot(this, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent._childrenVersion++;
    }

    public bool IsChildOf(Node ancestor)
    {
        for (var p = _parent; p != null; p = p._parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>A descendant by a path of child names separated by '/' ("Panel/ActiveSprite"); null when absent.</summary>
    public Node Find(string path)
    {
        if (_destroyed || string.IsNullOrEmpty(path)) return null;
        var node = this;
        var rest = path.AsSpan();
        while (rest.Length > 0 && node != null)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length == 0 || part.SequenceEqual(".")) continue;
            if (part.SequenceEqual("..")) { node = node._parent; continue; }
            node = node.ChildNamed(part);
        }
        return node;
    }

    Node ChildNamed(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (name.SequenceEqual(_children[i]._name)) return _children[i];
        return null;
    }

    /// <summary>
    /// An object anywhere in the scene: by a path from a top-level object ("UIRoot/UICamera"), or by a plain name,
    /// searched breadth-first from the top (inactive objects included). Null when none matches.
    /// </summary>
    public static Node FindGlobal(string nameOrPath) => World.FindGlobal(nameOrPath);

    /// <summary>A readable path from the top of the scene, for log lines.</summary>
    public string Path => _parent == null ? _name : _parent.Path + "/" + _name;

    public override string ToString() => _destroyed ? $"{_name} (destroyed)" : _name;

    // ---------------------------------------------------------------- components

    public T Add<T>() where T : Component, new() => (T)Attach(new T());

    public Component Add(Type type)
    {
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract) return null;
        return Attach((Component)Activator.CreateInstance(type));
    }

    Component Attach(Component c)
    {
        if (_destroyed) return null;
        c.Node = this;
        _components.Add(c);
        _componentsVersion++;
        c.HierarchyActiveChanged();
        return c;
    }

    /// <summary>The first component of type T (a class or an interface) on this object; null when none.</summary>
    public T Get<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++) if (_components[i] is T t) return t;
        return null;
    }

    /// <summary>The component of type T, added when missing.</summary>
    public T GetOrAdd<T>() where T : Component, new() => Get<T>() ?? Add<T>();

    public void GetAll<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++) if (_components[i] is T t) into.Add(t);
    }

    /// <summary>The first T on this object or below it (pre-order); inactive objects only when asked.</summary>
    public T GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = Get<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var t = _children[i].GetInChildren<T>(includeInactive);
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>Every T on this object and below it, in tree order.</summary>
    public void GetAllInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetAll(into);
        for (int i = 0; i < _children.Count; i++) _children[i].GetAllInChildren(into, includeInactive);
    }

    /// <summary>The first T on this object or one of its parents.</summary>
    public T GetInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var t = n.Get<T>();
            if (t != null) return t;
        }
        return null;
    }

    internal void RemoveComponent(Component c) { if (_components.Remove(c)) _componentsVersion++; }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the object and everything below it. Safe to call from the object's own handlers.</summary>
    public void Destroy()
    {
        if (_destroyed) return;
        Unlink();
        MarkDestroyed(this);
        World.Teardown(this);
    }

    static void MarkDestroyed(Node n)
    {
        n._destroyed = true;
        n._activeInHierarchy = false;
        for (int i = 0; i < n._components.Count; i++) n._components[i].MarkDestroyed();
        for (int i = 0; i < n._children.Count; i++) MarkDestroyed(n._children[i]);
    }

    /// <summary>Runs the components' last callbacks (pre-order) once the destruction reaches a safe point.</summary>
    internal void RunTeardown()
    {
        for (int i = 0; i < _components.Count; i++) _components[i].RunTeardown();
        for (int i = 0; i < _children.Count; i++) _children[i].RunTeardown();
    }

    /// <summary>Destroys every child (the object itself stays).</summary>
    public void DestroyChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
    }
}
