using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// The originals of one template copy with what each became, and its components. The tree's own objects and
/// components carry the copy's stamp and their place in <see cref="_parts"/>, so finding their copy is two field
/// reads and the map empties in the time of this copy's size, not of the largest copy made before; owned data
/// (rare and few) goes through a dictionary.
/// </summary>
internal sealed class CopyMap
{
    /// <summary>The stamp every object is made with: no copy may have it, or objects outside a copy would look part of it.</summary>
    private const long NoStamp = 0;

    private static long _lastStamp = NoStamp;

    private readonly List<object> _parts = [];
    private readonly Dictionary<object, object> _owned = new(ReferenceEqualityComparer.Instance);
    private long _stamp;

    /// <summary>The copied components, each with the plan of its type, in the order they were copied.</summary>
    public readonly List<(Behaviour Copy, CopyPlan Plan)> Components = [];

    /// <summary>How many owned data objects this copy made.</summary>
    public int OwnedCount => _owned.Count;

    /// <summary>Starts a copy: the stamps of earlier copies no longer match.</summary>
    public void Begin() => _stamp = ++_lastStamp;

    /// <summary>
    /// Runs the action with the stamps counted from where a process starts them, so that its first copy is the
    /// process's first whatever ran before; the count then goes on past every stamp already given.
    /// </summary>
    internal static void AsAtProcessStart(Action action)
    {
        var last = _lastStamp;
        _lastStamp = NoStamp;
        try
        {
            action();
        }
        finally
        {
            _lastStamp = Math.Max(last, _lastStamp);
        }
    }

    public void Add(GameObject original, GameObject copy)
    {
        original.CopyStamp = _stamp;
        original.CopyIndex = _parts.Count;
        _parts.Add(copy);
    }

    public void Add(Behaviour original, Behaviour copy, CopyPlan plan)
    {
        original.CopyStamp = _stamp;
        original.CopyIndex = _parts.Count;
        _parts.Add(copy);
        Components.Add((copy, plan));
    }

    public void AddOwned(object original, object copy) => _owned[original] = copy;

    /// <summary>What the original became in this copy; false when it is not part of it.</summary>
    public bool TryGet(object original, [NotNullWhen(true)] out object? copy)
    {
        switch (original)
        {
            case GameObject go when go.CopyStamp == _stamp:
                copy = _parts[go.CopyIndex];
                return true;
            case Behaviour c when c.CopyStamp == _stamp:
                copy = _parts[c.CopyIndex];
                return true;
            case GameObject or Behaviour:
                copy = null;
                return false;
            default:
                return _owned.TryGetValue(original, out copy);
        }
    }

    public void Clear()
    {
        _parts.Clear();
        _owned.Clear();
        Components.Clear();
    }
}

/// <summary>Copies one value held by a copied object; gives the value itself when the copy shares it.</summary>
internal delegate object ValueCopy(object value, CopyMap map);

/// <summary>How copies of one type are made: a field-for-field copy, then, when the type holds anything to copy or redirect, its remap.</summary>
internal sealed class CopyPlan(Func<object, object> clone, Action<object, CopyMap>? remap)
{
    /// <summary>A new object of the type with every field of the original, its constructor not run.</summary>
    public readonly Func<object, object> Clone = clone;

    /// <summary>Points a fresh copy's fields into the copy; none when every field is shared.</summary>
    public readonly Action<object, CopyMap>? Remap = remap;
}

/// <summary>
/// How a template copy treats what a copied component or owned data object holds, worked out once per type and
/// compiled, so that a copy costs what copying its fields costs. The rules: objects and components of the tree
/// point into the copy; delegates bound to them are bound to their copies; lists, arrays, dictionaries, sets and
/// data marked <see cref="CopyOnInstantiateAttribute"/> are the copy's own; everything else is shared.
/// </summary>
internal static class CopyPlans
{
    private const BindingFlags DeclaredFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, CopyPlan> Plans = new();
    private static readonly MethodInfo InvokeCopy = typeof(ValueCopy).GetMethod(nameof(ValueCopy.Invoke))!;
    private static readonly ConcurrentDictionary<Type, ValueCopy?> ByRuntimeType = new();

    private static readonly ValueCopy MapReferenceCopy = MapReference;
    private static readonly ValueCopy MapDelegateCopy = MapDelegate;
    private static readonly ValueCopy OwnedCopy = CopyOwned;
    private static readonly ValueCopy ArrayCopy = CopyArray;
    private static readonly ValueCopy ReferenceArrayCopy = CopyReferenceArray;
    private static readonly ValueCopy ByRuntimeTypeCopy = CopyByRuntimeType;

    /// <summary>The plan for copies of this type, worked out at its first copy.</summary>
    public static CopyPlan For(Type type) => Plans.GetOrAdd(type, static t => new CopyPlan(ShallowCopy, BuildRemap(t)));

    /// <summary>
    /// The shallow copy, one for every type: a new object of the value's type with every field of the original, the
    /// base types' ones too, its constructor not run. A method emitted per type for it ran some 25 ns an object
    /// faster, but each is compiled fully optimised at its type's first copy: a scene's first load made some 90 of
    /// them, 60 to 90 ms of its main thread, and a window's first opening a few more in its frame.
    /// </summary>
    private static readonly Func<object, object> ShallowCopy = typeof(object)
        .GetMethod(nameof(MemberwiseClone), BindingFlags.NonPublic | BindingFlags.Instance)!
        .CreateDelegate<Func<object, object>>();

    /// <summary>
    /// One compiled method per type over the fields that may hold something to copy or redirect, most derived
    /// type first; none when there are no such fields. Each field is read, copied and written back only if its
    /// copy is another object (read-only fields too: the copy owns them). For a type T with fields f0..fn whose
    /// copies are c0..cn, the method is this C#, which cannot be written as C# because it writes read-only and
    /// private fields of any type:
    /// <code>
    /// static void Remap_T(ValueCopy[] copies, object o, CopyMap map)
    /// {
    ///     var target = (T)o;
    ///     object value, mapped;
    ///     value = target.f0;                        // repeated for f1..fn with copies[1..n]
    ///     if (value != null)
    ///     {
    ///         mapped = copies[0].Invoke(value, map);
    ///         if (mapped != value)
    ///         {
    ///             target.f0 = (F0)mapped;
    ///         }
    ///     }
    /// }
    /// </code>
    /// It replaced, first, reading and writing every field by reflection (<c>FieldInfo.GetValue</c>/<c>SetValue</c>),
    /// then a compiled getter and setter per field called through delegates: on one machine a figure copy
    /// (FigureCopyBench) took 19.9 µs and 9.5 KB by reflection, 3.3 µs with the accessors and 2.7 µs with this
    /// method (docs/platform.md, "Template copies", has each step). A method per type also means that a scene's
    /// first load compiles one method for each component type instead of two for each of its fields.
    /// </summary>
    private static Action<object, CopyMap>? BuildRemap(Type type)
    {
        var fields = new List<(FieldInfo Field, ValueCopy Copy)>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(DeclaredFields))
            {
                if (CopyForDeclared(f.FieldType) is { } copy)
                {
                    fields.Add((f, copy));
                }
            }
        }
        if (fields.Count == 0)
        {
            return null;
        }
        var method = new DynamicMethod("Remap_" + type.Name, null, [typeof(ValueCopy[]), typeof(object), typeof(CopyMap)], typeof(CopyPlans).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var target = il.DeclareLocal(type);
        var value = il.DeclareLocal(typeof(object));
        var mapped = il.DeclareLocal(typeof(object));
        // var target = (T)o;
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, target);
        for (var i = 0; i < fields.Count; i++)
        {
            var field = fields[i].Field;
            var next = il.DefineLabel();
            // value = target.f; if (value == null) goto next;
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Stloc, value);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Brfalse, next);
            // mapped = copies[i].Invoke(value, map);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ldelem_Ref);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Callvirt, InvokeCopy);
            il.Emit(OpCodes.Stloc, mapped);
            // if (mapped == value) goto next;
            il.Emit(OpCodes.Ldloc, mapped);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Beq, next);
            // target.f = (F)mapped;
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldloc, mapped);
            il.Emit(OpCodes.Castclass, field.FieldType);
            il.Emit(OpCodes.Stfld, field);
            // next:
            il.MarkLabel(next);
        }
        il.Emit(OpCodes.Ret);
        ValueCopy[] copies = [.. fields.Select(f => f.Copy)];
        return method.CreateDelegate<Action<object, CopyMap>>(copies);
    }

    /// <summary>
    /// The copy of a value held where its declared type is <paramref name="declared"/>; none when every value
    /// there is shared (plain values among them: only classes are marked as owned). A type that can hold
    /// subtypes is looked at again by the runtime type of each value.
    /// </summary>
    private static ValueCopy? CopyForDeclared(Type declared)
    {
        if (declared.IsValueType || declared.IsPointer || declared.IsFunctionPointer)
        {
            return null;
        }
        if (declared == typeof(GameObject) || typeof(Behaviour).IsAssignableFrom(declared))
        {
            return MapReferenceCopy;
        }
        if (typeof(Delegate).IsAssignableFrom(declared))
        {
            return MapDelegateCopy;
        }
        if (declared.IsArray)
        {
            return declared.GetElementType()!.IsValueType ? ArrayCopy : ReferenceArrayCopy;
        }
        if (declared.IsSealed)
        {
            return CopyFor(declared);
        }
        if (CopyFor(declared) is { } exact)
        {
            return new ExactTypeCopy(declared, exact).Copy;
        }
        return ByRuntimeTypeCopy;
    }

    /// <summary>The copy of a value of exactly this runtime type; none when it is shared.</summary>
    private static ValueCopy? CopyFor(Type type) => ByRuntimeType.GetOrAdd(type, BuildCopy);

    private static ValueCopy? BuildCopy(Type type)
    {
        if (type == typeof(GameObject) || typeof(Behaviour).IsAssignableFrom(type))
        {
            return MapReferenceCopy;
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return MapDelegateCopy;
        }
        if (type.IsArray)
        {
            return type.GetElementType()!.IsValueType ? ArrayCopy : ReferenceArrayCopy;
        }
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (definition == typeof(List<>))
            {
                return Generic(nameof(CopyList), args);
            }
            if (definition == typeof(Dictionary<,>))
            {
                return Generic(nameof(CopyDictionary), args);
            }
            if (definition == typeof(HashSet<>))
            {
                return Generic(nameof(CopySet), args);
            }
        }
        return IsOwned(type) ? OwnedCopy : null;
    }

    private static bool IsOwned(Type type) => type.GetCustomAttribute<CopyOnInstantiateAttribute>() is not null;

    /// <summary>The copy made by the generic method of that name for these type arguments, its element copies found once.</summary>
    private static ValueCopy Generic(string name, params Type[] args)
    {
        var method = typeof(CopyPlans).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(args);
        var elementCopies = args.Select(CopyForDeclared).ToArray();
        return method.CreateDelegate<ValueCopy>(elementCopies);
    }

    private static object CopyByRuntimeType(object value, CopyMap map) => CopyFor(value.GetType()) is { } copy ? copy(value, map) : value;

    private static object MapReference(object value, CopyMap map) => map.TryGet(value, out var copy) ? copy : value;

    /// <summary>Each part of the delegate bound to an original is bound to its copy, in the same order.</summary>
    private static object MapDelegate(object value, CopyMap map)
    {
        var d = (Delegate)value;
        if (d.HasSingleTarget)
        {
            return d.Target is { } target && map.TryGet(target, out var copy)
                ? Delegate.CreateDelegate(d.GetType(), copy, d.Method)
                : d;
        }
        var list = d.GetInvocationList();
        var changed = false;
        for (var i = 0; i < list.Length; i++)
        {
            var one = list[i];
            if (one.Target is not null && map.TryGet(one.Target, out var t))
            {
                list[i] = Delegate.CreateDelegate(one.GetType(), t, one.Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(list)! : d;
    }

    /// <summary>Owned data: one copy per original within a copy, its own fields pointed into the copy.</summary>
    private static object CopyOwned(object value, CopyMap map)
    {
        if (map.TryGet(value, out var done))
        {
            return done;
        }
        var plan = For(value.GetType());
        var copy = plan.Clone(value);
        map.AddOwned(value, copy);
        plan.Remap?.Invoke(copy, map);
        return copy;
    }

    private static object CopyArray(object value, CopyMap map) => ((Array)value).Clone();

    /// <summary>An array of references, whatever its rank: each element is copied by its own runtime type.</summary>
    private static object CopyReferenceArray(object value, CopyMap map)
    {
        var copy = (Array)((Array)value).Clone();
        var elements = MemoryMarshal.CreateSpan(ref Unsafe.As<byte, object?>(ref MemoryMarshal.GetArrayDataReference(copy)), copy.Length);
        for (var i = 0; i < elements.Length; i++)
        {
            if (elements[i] is { } e)
            {
                elements[i] = CopyByRuntimeType(e, map);
            }
        }
        return copy;
    }

    private static object CopyList<T>(ValueCopy?[] elementCopies, object value, CopyMap map)
    {
        var source = (List<T>)value;
        if (elementCopies[0] is not { } copyElement)
        {
            return new List<T>(source);
        }
        var list = new List<T>(source.Count);
        foreach (var e in source)
        {
            list.Add(e is null ? e : (T)copyElement(e, map));
        }
        return list;
    }

    /// <summary>Each instance owns its maps; sharing the template's would let one copy change another.</summary>
    private static object CopyDictionary<TKey, TValue>(ValueCopy?[] elementCopies, object value, CopyMap map)
        where TKey : notnull
    {
        var source = (Dictionary<TKey, TValue>)value;
        var (copyKey, copyValue) = (elementCopies[0], elementCopies[1]);
        if (copyKey is null && copyValue is null)
        {
            return new Dictionary<TKey, TValue>(source, source.Comparer);
        }
        var dict = new Dictionary<TKey, TValue>(source.Count, source.Comparer);
        foreach (var (k, v) in source)
        {
            var key = copyKey is null ? k : (TKey)copyKey(k, map);
            dict[key] = v is null || copyValue is null ? v : (TValue)copyValue(v, map);
        }
        return dict;
    }

    /// <summary>A set is the copy's own, its members redirected as a list's elements are (same comparer).</summary>
    private static object CopySet<T>(ValueCopy?[] elementCopies, object value, CopyMap map)
    {
        var source = (HashSet<T>)value;
        if (elementCopies[0] is not { } copyElement)
        {
            return new HashSet<T>(source, source.Comparer);
        }
        var set = new HashSet<T>(source.Count, source.Comparer);
        foreach (var e in source)
        {
            set.Add(e is null ? e : (T)copyElement(e, map));
        }
        return set;
    }

    /// <summary>A declared type that subtypes may stand in for: its own copy when the value is of that very type.</summary>
    private sealed class ExactTypeCopy(Type type, ValueCopy exact)
    {
        public object Copy(object value, CopyMap map) => value.GetType() == type ? exact(value, map) : CopyByRuntimeType(value, map);
    }
}
