using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zarn.Platform.Scene;

/// Copies a template subtree with its components; references that point inside the template are re-pointed
/// to the copies, references outside stay, and lists are copied so no two copies share one.
internal static class SceneCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject template)
    {
        var map = new CloneMap();
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CopyTree(template, map, pairs);
        foreach (var (original, copy) in pairs)
        {
            RepointFields(copy, map);
        }
        foreach (var (_, copy) in pairs)
        {
            copy.OnCloned(map);
        }
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag };
        copy.CopyTransformFrom(source);
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        map.Add(source, copy);
        foreach (var c in source.Components)
        {
            var cc = c.ShallowCopy();
            map.Add(c, cc);
            pairs.Add((c, cc));
            cc.Attach(copy);
            copy.ComponentList.Add(cc);
        }
        foreach (var child in source.Children)
        {
            var cchild = CopyTree(child, map, pairs);
            cchild.SetParentRaw(copy);
        }
        return copy;
    }

    private static void RepointFields(Component copy, CloneMap map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null)
            {
                continue;
            }
            switch (value)
            {
                case SceneObject or Component:
                    f.SetValue(copy, map.Map(value));
                    break;
                case ICopyOnClone c:
                    f.SetValue(copy, c.CopyForClone(map));
                    break;
                case Array a when a.GetType().GetElementType() is { IsValueType: false } && a.Rank == 1:
                    var arr = (Array)a.Clone();
                    for (var i = 0; i < arr.Length; i++)
                    {
                        if (arr.GetValue(i) is { } e)
                        {
                            arr.SetValue(map.Map(e), i);
                        }
                    }
                    f.SetValue(copy, arr);
                    break;
                case Array a2 when a2.Rank == 1:
                    f.SetValue(copy, a2.Clone());
                    break;
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var e in list)
                    {
                        newList.Add(e is null ? null : map.Map(e));
                    }
                    f.SetValue(copy, newList);
                    break;
            }
        }
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }
        return list.Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType)).ToArray();
    });
}

/// A member value that a template copy must not share with the template (listener lists, say).
public interface ICopyOnClone
{
    object CopyForClone(CloneMap map);
}
