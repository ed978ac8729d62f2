/*
 * Clones a scene object with its children and components in two passes. Cloner.Clone first has
 * CreateTree build the counterparts of the tree, filling the context's map from originals to
 * copies and a list of pairs. It then walks the pairs and copies values, so a reference into the
 * tree finds its copy in the map. SceneValueCopier picks the fields by reflection and copies
 * lists, arrays and serializable classes deeply. The root is placed last, once its own pose has
 * been copied.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zentopo.Engine;

/// <summary>Maps originals to their copies while a tree is cloned.</summary>
public sealed class CloneContext
{
    /// <summary>
    /// Keys compare by reference because EngineObject's own equality makes two destroyed objects
    /// equal.
    /// </summary>
    internal readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of an object inside the cloned tree, or the object itself when it lies outside.</summary>
    public T? Remap<T>(T? original) where T : EngineObject
    {
        if (original is null) return null;
        return Map.TryGetValue(original, out var copy) ? (T)copy : original;
    }

    /// <summary>Copies one value the way a scene value is copied (used by custom copiers).</summary>
    public object? CopyValue(object? value) => SceneValueCopier.CopyValue(value, this, 0);
}

internal static class Cloner
{
    public static (GameObject root, Dictionary<EngineObject, EngineObject> map) Clone(
        GameEngine engine, GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        if (original is null || original._destroyed) throw new ArgumentException("Cannot instantiate a destroyed or missing object.", nameof(original));
        var ctx = new CloneContext();
        var pairs = new List<(Component src, Component dst)>();
        // Balanced by the finally block, so a constructor or copier that throws does not leave the
        // engine suspended.
        engine.SuspendLifecycle();
        GameObject root;
        try
        {
            root = CreateTree(engine, original, ctx, pairs, true);
            // Starts only when the map is complete: a field on the root may point at a child that
            // was created after it.
            foreach (var (src, dst) in pairs)
            {
                if (src is Transform st) ((Transform)dst).CopyTransformValues(st);
                else dst.CopySceneValues(src, ctx);
            }

            // A clone placed in world space starts where the original is in the world, even when the
            // original sits under a parent; under a new parent without that it keeps the local pose.
            var ot = original.transform;
            if (ot.parent is not null && (parent is null || worldPositionStays))
            {
                // The clone has no parent yet, so a world scale can go into localScale. With
                // unrotated, unscaled parents, an original at local x 1 under a parent at x 10
                // puts the clone at x 11.
                var rt = root.transform;
                rt.position = ot.position;
                rt.rotation = ot.rotation;
                rt.localScale = ot.lossyScale;
            }
            if (parent is not null) root.transform.SetParent(parent, worldPositionStays);
            // Set after parenting, so an explicit position or rotation is a world value and
            // overrides the pose worked out above.
            if (position is { } p) root.transform.position = p;
            if (rotation is { } r) root.transform.rotation = r;
        }
        finally
        {
            engine.ResumeLifecycle();
        }
        return (root, ctx.Map);
    }

    /// <summary>
    /// Builds one object and recurses into its children. It copies no field values; it only records
    /// in the map and in pairs what the second pass needs.
    /// </summary>
    static GameObject CreateTree(GameEngine engine, GameObject src, CloneContext ctx, List<(Component, Component)> pairs, bool isRoot)
    {
        var go = new GameObject(engine, isRoot ? src.name + "(Clone)" : src.name)
        {
            tag = src.tag,
            layer = src.layer,
        };
        if (!src.activeSelf) go.SetActive(false);
        ctx.Map[src] = go;

        var srcT = src.transform;
        // A Transform subclass has to be swapped in before the map and pairs record go.transform,
        // or they would hold the replaced one.
        if (srcT.GetType() != typeof(Transform))
        {
            var t = (Transform)Activator.CreateInstance(srcT.GetType())!;
            go.ReplaceTransformForClone(t);
        }
        ctx.Map[srcT] = go.transform;
        pairs.Add((srcT, go.transform));

        foreach (var c in src.Components)
        {
            if (c is Transform || c._destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            // Carried over by hand, because the field walk stops at Component and does not see its
            // private enabled flag.
            copy.SetEnabledSilently(c.enabled);
            go.AddClonedComponent(copy);
            ctx.Map[c] = copy;
            pairs.Add((c, copy));
            engine.OnComponentAdded(copy);
        }

        foreach (var child in srcT.Children().ToArray())
        {
            var cg = CreateTree(engine, child.gameObject, ctx, pairs, false);
            cg.transform.SetParent(go.transform, false);
        }
        return go;
    }
}

/// <summary>Copies public fields and fields marked as scene values from one component to another.</summary>
internal static class SceneValueCopier
{
    /// <summary>
    /// Field lists are cached by type, so the reflection walk is not repeated for each clone.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static void Copy(object source, object target, CloneContext ctx)
    {
        foreach (var f in FieldsOf(source.GetType()))
        {
            var v = f.GetValue(source);
            f.SetValue(target, CopyValue(v, ctx, 0));
        }
    }

    static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Goes up class by class because a derived type's GetFields leaves out private fields of
        // its bases. Stopping at Component keeps the engine's own state, such as the attached
        // object, out of the copy.
        for (var ty = t; ty is not null && ty != typeof(Component) && ty != typeof(object) && ty != typeof(EngineObject); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NotSceneValueAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                // Skips the backing fields of auto-properties.
                if (f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                bool wanted = f.IsPublic || f.IsDefined(typeof(SceneValueAttribute));
                if (!wanted) continue;
                if (!IsCopyable(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>
    /// Judges the declared field type, looking through arrays and lists to their elements:
    /// List&lt;int[]&gt; passes because int does, List&lt;Action&gt; fails because a delegate does.
    /// A refused field keeps what the fresh component's constructor gave it.
    /// </summary>
    static bool IsCopyable(Type t)
    {
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsValueType || t == typeof(string) || t.IsEnum) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (typeof(ISceneValueCloneable).IsAssignableFrom(t)) return true;
        if (t.IsArray) return IsCopyable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsCopyable(t.GetGenericArguments()[0]);
        if (t.IsClass && t.IsDefined(typeof(SerializableAttribute), false)) return true;
        if (t == typeof(object)) return true;
        return false;
    }

    /// <summary>
    /// Chooses by the runtime type of the value, so an object-typed field holding a list is still
    /// copied as a list.
    /// </summary>
    internal static object? CopyValue(object? v, CloneContext ctx, int depth)
    {
        // Depths 0 to 16 are copied and anything deeper is shared with the original, which also
        // ends the recursion when objects refer to each other in a circle.
        if (v is null || depth > 16) return v;
        var t = v.GetType();
        if (t.IsValueType || v is string) return v;
        // References inside the tree move to the copies; those outside it, such as an asset, stay
        // shared.
        if (v is EngineObject eo) return ctx.Map.TryGetValue(eo, out var mapped) ? mapped : eo;
        if (v is ISceneValueCloneable sc) return sc.CloneForScene(ctx);
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), ctx, depth + 1), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in (IList)v) list.Add(CopyValue(item, ctx, depth + 1));
            return list;
        }
        if (t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && t != typeof(object) && !typeof(Delegate).IsAssignableFrom(t))
        {
            object copy;
            try
            {
                copy = Activator.CreateInstance(t, nonPublic: true) ?? RuntimeHelpers.GetUninitializedObject(t);
            }
            catch (MissingMethodException)
            {
                // A class without a parameterless constructor is made without running one, so
                // fields skipped below stay at their default values.
                copy = RuntimeHelpers.GetUninitializedObject(t);
            }
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SceneValueAttribute))) continue;
                f.SetValue(copy, CopyValue(f.GetValue(v), ctx, depth + 1));
            }
            return copy;
        }
        // What no rule covers, such as a delegate in an object-typed field, is shared with the
        // original.
        return v;
    }
}
