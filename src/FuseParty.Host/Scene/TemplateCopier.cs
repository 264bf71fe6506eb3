using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace FuseParty.Host.Scene;

/// <summary>
/// Deep-copies a template tree. Every field of every component is copied; references that point
/// inside the template (objects, transforms, components, also in arrays and lists, and handlers bound
/// to its components) are remapped to the copy's counterparts, references outside it (materials,
/// clips, shared data) are kept.
/// Runs at start-up only, so reflection is fine here.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CloneTree(template, null, map, pairs);
        foreach (var (from, to) in pairs)
        {
            foreach (var field in FieldsOf(from.GetType()))
            {
                field.SetValue(to, Remap(field.GetValue(from), map));
            }
        }
        return root;
    }

    private static SceneObject CloneTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name, parent) { Tag = source.Tag, SurvivesSceneLoad = source.SurvivesSceneLoad };
        if (!source.ActiveSelf)
        {
            copy.Inactive();
        }
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            var clone = (Component)RuntimeHelpers.GetUninitializedObject(component.GetType());
            map[component] = clone;
            pairs.Add((component, clone));
        }
        // Attached before their fields are filled: the second pass runs before the copy joins the scene.
        foreach (var (from, to) in pairs)
        {
            if (ReferenceEquals(from.SceneObject, source))
            {
                copy.AddComponent(to);
            }
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            CloneTree(source.Transform.GetChild(i).SceneObject, copy, map, pairs);
        }
        return copy;
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate handler:
                return RemapDelegate(handler, map);
            case Array array:
                // Every array gets its own copy, since a copy writing into a shared one would change all copies.
                var arrayCopy = (Array)array.Clone();
                for (var i = 0; i < arrayCopy.Length; i++)
                {
                    arrayCopy.SetValue(Remap(arrayCopy.GetValue(i), map), i);
                }
                return arrayCopy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    listCopy.Add(Remap(item, map));
                }
                return listCopy;
            default:
                return value;
        }
    }

    /// <summary>
    /// A handler bound to a component inside the template (a button's click set on the template) is
    /// bound to the copy's component instead. Lambdas that capture state are kept as they are.
    /// </summary>
    private static Delegate RemapDelegate(Delegate handler, Dictionary<object, object> map)
    {
        var parts = handler.GetInvocationList();
        if (parts.Length > 1)
        {
            var combined = (Delegate?)null;
            foreach (var part in parts)
            {
                combined = Delegate.Combine(combined, RemapDelegate(part, map));
            }
            return combined!;
        }
        if (handler.Target is { } target && map.TryGetValue(target, out var mapped))
        {
            return Delegate.CreateDelegate(handler.GetType(), mapped, handler.Method);
        }
        return handler;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<NotCopiedAttribute>() is null)
                {
                    fields.Add(field);
                }
            }
        }
        return fields.ToArray();
    });
}

/// <summary>Marks engine bookkeeping that a template copy must not inherit.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class NotCopiedAttribute : Attribute;
