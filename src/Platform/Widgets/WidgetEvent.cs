using System.Reflection;

namespace Platform;

/// <summary>
/// One handler of a <see cref="WidgetEvent"/>: either a method of a component found by name (with no
/// parameter, or one parameter that receives <see cref="Parameter"/>, else the sender), or a delegate.
/// Template instances get their own copy, pointing at the instance's components.
/// </summary>
[CopyOnInstantiate]
public sealed class WidgetHandler
{
    private MethodInfo? _method;
    private Type? _methodOwner;

    public WidgetHandler(Behaviour target, string methodName, object? parameter = null)
    {
        Target = target;
        MethodName = methodName;
        Parameter = parameter;
    }

    public WidgetHandler(Action callback) => Plain = callback;

    public WidgetHandler(Action<object?> callback) => Callback = callback;

    public Behaviour? Target { get; private set; }

    public string? MethodName { get; }

    /// <summary>Given to a one-parameter method; the sender when none was given.</summary>
    public object? Parameter { get; private set; }

    /// <summary>A delegate that receives the sender.</summary>
    public Action<object?>? Callback { get; private set; }

    /// <summary>A delegate without arguments.</summary>
    public Action? Plain { get; private set; }

    internal void Invoke(object? sender)
    {
        // A handler of a component that has been destroyed is left out, however it was bound.
        if ((Plain?.Target ?? Callback?.Target) is Behaviour { IsAlive: false })
        {
            return;
        }
        if (Plain is not null)
        {
            Plain();
            return;
        }
        if (Callback is not null)
        {
            Callback(sender);
            return;
        }
        if (Target is null || !Target.IsAlive || MethodName is null)
        {
            return;
        }
        var m = Resolve(Target.GetType());
        if (m is null)
        {
            Engine.DevConsole.Error($"'{Target.GetType().Name}' has no method '{MethodName}' for a widget event.");
            return;
        }
        if (m.GetParameters().Length == 0)
        {
            m.Invoke(Target, null);
        }
        else
        {
            m.Invoke(Target, [Parameter ?? sender]);
        }
    }

    private MethodInfo? Resolve(Type t)
    {
        if (_method is not null && _methodOwner == t)
        {
            return _method;
        }
        _methodOwner = t;
        _method = null;
        for (var type = t; type is not null && _method is null; type = type.BaseType)
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == MethodName && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters)
                {
                    _method = m;
                    if (m.GetParameters().Length == 0)
                    {
                        break;
                    }
                }
            }
        }
        return _method;
    }
}

/// <summary>
/// A notice of a widget (a click, a change, a finished tween) with its list of handlers, called in the order
/// they were added. Handlers bound by method name survive template instantiation pointing at the copy.
/// </summary>
[CopyOnInstantiate]
public sealed class WidgetEvent
{
    private readonly List<WidgetHandler> _handlers = [];
    private int _running;

    public IReadOnlyList<WidgetHandler> Handlers => _handlers;

    public int Count => _handlers.Count;

    /// <summary>Adds a handler: the method of this name on <paramref name="target"/>.</summary>
    public WidgetHandler Add(Behaviour target, string methodName, object? parameter = null)
    {
        var h = new WidgetHandler(target, methodName, parameter);
        _handlers.Add(h);
        return h;
    }

    public WidgetHandler Add(Action callback)
    {
        var h = new WidgetHandler(callback);
        _handlers.Add(h);
        return h;
    }

    public WidgetHandler Add(Action<object?> callback)
    {
        var h = new WidgetHandler(callback);
        _handlers.Add(h);
        return h;
    }

    /// <summary>Replaces every handler with this one.</summary>
    public WidgetHandler Set(Behaviour target, string methodName, object? parameter = null)
    {
        _handlers.Clear();
        return Add(target, methodName, parameter);
    }

    public WidgetHandler Set(Action callback)
    {
        _handlers.Clear();
        return Add(callback);
    }

    public bool Remove(WidgetHandler handler) => _handlers.Remove(handler);

    public void Clear() => _handlers.Clear();

    /// <summary>Calls every handler; one that throws is logged and the others still run.</summary>
    public void Invoke(object? sender)
    {
        if (_handlers.Count == 0)
        {
            return;
        }
        _running++;
        try
        {
            // A handler may add or remove handlers: the list as it stood when the notice began is called.
            var count = _handlers.Count;
            for (var i = 0; i < count && i < _handlers.Count; i++)
            {
                var h = _handlers[i];
                try
                {
                    h.Invoke(sender);
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    Engine.DevConsole.Exception(e.InnerException);
                }
                catch (Exception e)
                {
                    Engine.DevConsole.Exception(e);
                }
            }
        }
        finally
        {
            _running--;
        }
    }

    /// <summary>True while the handlers are being called.</summary>
    public bool IsRunning => _running > 0;
}
