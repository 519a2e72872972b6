using System.Collections;
using System.Reflection;

namespace Vorn.Platform.Scene;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Callbacks, in order: <see cref="Awake"/> once, the first time the
/// object is active in the hierarchy; <see cref="OnEnable"/> whenever it becomes active and enabled;
/// <see cref="Start"/> once, before its first <see cref="Update"/>; <see cref="Update"/> once per frame while
/// active and enabled; <see cref="OnDisable"/> when it stops being active or enabled; <see cref="OnDestroy"/>
/// when it or its object is destroyed (only if it woke).
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    internal bool _awoken, _started, _running, _destroyed, _tornDown;
    internal int _updateSlot = -1;

    public Node Node { get; internal set; }

    /// <summary>A disabled component gets no Update and, for widgets, is not drawn.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!_destroyed && Node != null) HierarchyActiveChanged();
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _running && !_destroyed;

    public bool IsDestroyed => _destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    public T Get<T>() where T : class => Node?.Get<T>();

    /// <summary>Removes the component from its object (its last callbacks run at the next safe point).</summary>
    public void Destroy()
    {
        if (_destroyed || Node == null) return;
        Node.RemoveComponent(this);
        MarkDestroyed();
        World.Teardown(this);
    }

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first yield now and then once per frame, after the components'
    /// updates, while this component's object is active. It ends with the component.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => _destroyed ? null : Routines.Start(routine, this);

    public void StopAllRoutines() => Routines.StopAll(this);

    // ---------------------------------------------------------------- engine side

    internal void HierarchyActiveChanged()
    {
        if (_destroyed) return;
        bool active = Node._activeInHierarchy;
        if (active && !_awoken)
        {
            _awoken = true;
            World.Call(this, ComponentCall.Awake);
            if (_destroyed) return;
            active = Node._activeInHierarchy;
        }
        bool run = active && _enabled;
        if (run == _running) return;
        _running = run;
        if (run)
        {
            World.RegisterFrame(this);
            World.Call(this, ComponentCall.OnEnable);
        }
        else
        {
            World.UnregisterFrame(this);
            World.Call(this, ComponentCall.OnDisable);
        }
    }

    internal void MarkDestroyed() => _destroyed = true;

    internal void RunTeardown()
    {
        if (_tornDown) return;
        _tornDown = true;
        World.UnregisterFrame(this);
        Routines.StopAll(this);
        if (_running) { _running = false; World.Call(this, ComponentCall.OnDisable); }
        if (_awoken) World.Call(this, ComponentCall.OnDestroy);
    }

    internal void InvokeCallback(ComponentCall call)
    {
        switch (call)
        {
            case ComponentCall.Awake: Awake(); break;
            case ComponentCall.OnEnable: OnEnable(); break;
            case ComponentCall.Start: Start(); break;
            case ComponentCall.Update: Update(); break;
            case ComponentCall.OnDisable: OnDisable(); break;
            case ComponentCall.OnDestroy: OnDestroy(); break;
        }
    }

    /// <summary>Which frame callbacks a component type overrides (so plain widgets cost nothing per frame).</summary>
    internal sealed class TypeInfo
    {
        public bool HasStart, HasUpdate;
        static readonly Dictionary<Type, TypeInfo> _cache = new();

        public static TypeInfo Of(Type t)
        {
            lock (_cache)
            {
                if (_cache.TryGetValue(t, out var info)) return info;
                info = new TypeInfo { HasStart = Overrides(t, nameof(Start)), HasUpdate = Overrides(t, nameof(Update)) };
                _cache[t] = info;
                return info;
            }
        }

        static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        }
    }

    internal TypeInfo _info;
    internal TypeInfo Info => _info ??= TypeInfo.Of(GetType());
}

internal enum ComponentCall { Awake, OnEnable, Start, Update, OnDisable, OnDestroy }
