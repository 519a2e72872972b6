using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Qel;

/// <summary>
/// The one lazily made instance of <typeparamref name="T"/>. It is made the first time
/// <see cref="Instance"/> is read, through T's parameterless constructor (which may be private), and
/// kept for the rest of the process. Main thread only.
/// </summary>
public static class Singleton<T> where T : class
{
    static T _instance;
    static bool _creating;
    static bool _registered;

    /// <summary>
    /// The one instance, made on first read. While T's constructor is running, a read from inside it
    /// sees no instance yet and gets null instead of starting a second construction.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (_instance != null || _creating)
                return _instance;
            _creating = true;
            try
            {
                _instance = Create();
            }
            finally
            {
                _creating = false;
            }
            Register();
            return _instance;
        }
        set
        {
            _instance = value;
            Register();
        }
    }

    static T Create()
    {
        try
        {
            return (T)Activator.CreateInstance(typeof(T), nonPublic: true);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Let the constructor's own failure surface, not the reflection wrapper around it.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    static void Register()
    {
        if (_registered)
            return;
        _registered = true;
        SingletonRegistry.Add(Forget);
    }

    static void Forget()
    {
        _instance = null;
        _creating = false;
        _registered = false;
    }
}

/// <summary>Every <see cref="Singleton{T}"/> that has held an instance, so a reset can forget them all.</summary>
internal static class SingletonRegistry
{
    static readonly List<Action> _forgetters = new();

    internal static void Add(Action forget) => _forgetters.Add(forget);

    /// <summary>Drops every singleton's instance; the next read of each makes a fresh one.</summary>
    internal static void ForgetAll()
    {
        var all = _forgetters.ToArray();
        _forgetters.Clear();
        foreach (var forget in all)
            forget();
    }
}
