/*
 * Clones an object tree in two passes over one identity-keyed map. CopyStructure first builds the
 * scene objects, transforms and components and records each original with its copy; CloneDetached
 * then copies fields for the component pairs, and CloneValue swaps a reference found in the map
 * for its copy while leaving other engine objects shared. Clone adds the scene, parent, pose and
 * activation steps on top. CloneAsset uses the same field copying without a map, so its engine
 * references stay shared. Field lists and struct checks are cached per type for the whole process.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine.Content;

using Engine.Core;
using Engine.Events;
using Engine.Runtime;
using Engine.Scene;

/// <summary>Deep copies of object trees and data assets, re-pointing references inside the copied tree.</summary>
internal static class ObjectCloner
{
    /// <summary>
    /// An explicit pose wins over worldPositionStays, which matters only with a parent. With
    /// neither, the copy keeps what CopyPoseFrom gave it. Pose and scene are settled before the
    /// hierarchy notice and RefreshActivation, so code run by activation finds the copy in place.
    /// </summary>
    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? pose)
    {
        var copy = CloneDetached(original);
        var runtime = Runtime.Current;
        if (parent is not null)
        {
            copy.Scene = parent.SceneObject.Scene;
            copy.SetSceneRecursive(parent.SceneObject.Scene);
            copy.Transform.AttachRaw(parent);
        }
        else
        {
            var scene = runtime.Scenes.Active;
            copy.SetSceneRecursive(scene);
            scene.RootTransforms.Add(copy.Transform);
        }
        if (pose is { } p)
        {
            copy.Transform.Position = p.Position;
            copy.Transform.Rotation = p.Rotation;
        }
        else if (worldPositionStays && parent is not null)
        {
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
        }
        copy.NotifyHierarchyChanged();
        copy.RefreshActivation(false);
        return copy;
    }

    /// <summary>A copy that belongs to no scene and is not live (content builds template instances with it).</summary>
    public static SceneObject CloneDetached(SceneObject original)
    {
        // Keys compare by identity, so a type that overrides Equals cannot make two originals
        // share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(original, map);
        // Runs only once the map is complete, because a component may refer to one further down
        // the tree that would otherwise still point at the original. CopyFields only reads the
        // map, so this enumeration stays valid.
        foreach (var (from, to) in map)
            if (from is Component c && to is Component d) CopyFields(c, d, map);
        return copy;
    }

    /// <summary>
    /// Finds the counterpart by position, which works because CopyStructure adds components in the
    /// original's order. The copy's transform is returned when the original is not in its object's
    /// list or the copy has fewer components.
    /// </summary>
    public static Component MatchingComponent(Component original, SceneObject copy)
    {
        var index = original.SceneObject.ComponentList.IndexOf(original);
        return index >= 0 && index < copy.ComponentList.Count ? copy.ComponentList[index] : copy.Transform;
    }

    private static SceneObject CopyStructure(SceneObject original, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreateDetached(original.Name, original.Transform is RectTransform, original.ActiveSelf);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        copy.Transform.CopyPoseFrom(original.Transform);
        if (original.Transform is RectTransform rs && copy.Transform is RectTransform rd) rd.CopyRectFrom(rs);
        var comps = original.ComponentList;
        // Starts at 1 because CreateDetached has already made the copy's transform, which is
        // paired with the original's above.
        for (var i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            Component d;
            // Keeps the type name, so the copy still records which component could not be created.
            if (c is MissingComponent missing) d = new MissingComponent { TypeName = missing.TypeName };
            else d = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            d.Enabled = c.Enabled;
            copy.AddComponentRaw(d);
            map[c] = d;
        }
        foreach (var child in original.Transform.Children)
        {
            var childCopy = CopyStructure(child.SceneObject, map);
            childCopy.Transform.AttachRaw(copy.Transform);
        }
        return copy;
    }

    /// <summary>
    /// The fields are looked up on the source's type, so the target must be of that type too. The
    /// callback comes last and may therefore rely on, or overwrite, the copied fields.
    /// </summary>
    private static void CopyFields(object from, object to, Dictionary<object, object>? map)
    {
        foreach (var f in ContentFields.Of(from.GetType()))
        {
            var value = f.GetValue(from);
            f.SetValue(to, CloneValue(value, f.FieldType, map));
        }
        if (from is ICloneCallback cb) cb.OnCloned(to);
    }

    public static DataAsset CloneAsset(DataAsset asset)
    {
        var copy = (DataAsset)Activator.CreateInstance(asset.GetType(), nonPublic: true)!;
        copy.Name = asset.Name;
        copy.AssetPath = asset.AssetPath;
        CopyFields(asset, copy, null);
        return copy;
    }

    /// <summary>
    /// Decides by runtime type what is copied and what is shared. With a map, a field holding a
    /// component of the cloned tree gets that component's copy, while a field holding a data asset
    /// keeps the same asset.
    /// </summary>
    public static object? CloneValue(object? value, Type declared, Dictionary<object, object>? map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                return map is not null && map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case GameEventBase ev:
                return CloneEvent(ev, map);
            case Array array:
            {
                var elementType = array.GetType().GetElementType()!;
                // Strings are immutable and pure values hold no references, so a shallow array
                // copy is enough and avoids boxing each element.
                if (elementType == typeof(string) || IsPureValue(elementType)) return array.Clone();
                var copy = Array.CreateInstance(elementType, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), elementType, map), i);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is decimal) return value;
        if (type.IsValueType)
        {
            // A boxed value holding no references is already a copy of its own.
            if (IsPureValue(type)) return value;
            var fields = ContentFields.Of(type);
            if (fields.Length == 0) return value;
            var boxed = value;
            var copy = Activator.CreateInstance(type)!;
            // Covers private fields as well, since a struct rebuilt from its content fields alone
            // would lose the rest. The new struct stays boxed in an object variable, so SetValue
            // writes into that box and not into a temporary.
            foreach (var f in AllFields(type))
                f.SetValue(copy, CloneValue(f.GetValue(boxed), f.FieldType, map));
            return copy;
        }
        if (value is IList list && type.IsGenericType)
        {
            var elementType = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(CloneValue(item, elementType, map));
            return copy;
        }
        // Dictionaries are shared: an entry added through the copy also shows in the original.
        if (value is IDictionary) return value;
        // Plain data objects are not entered in the map, so two fields that share one instance end
        // up with a separate copy each.
        if (ContentFields.IsPlainData(type))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }

    /// <summary>
    /// An answer depends only on the type, so threads that race here merely repeat the work and
    /// store the same result.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> PureValues = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    private static FieldInfo[] AllFields(Type type) =>
        FieldsByType.GetOrAdd(type, static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic));

    /// <summary>Whether a type is a primitive, an enum or a struct made of nothing else, so copying its bits copies it.</summary>
    private static bool IsPureValue(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return true;
        if (!type.IsValueType) return false;
        if (PureValues.TryGetValue(type, out var pure)) return pure;
        pure = true;
        // A struct of three floats is pure; one with a string field is not, and the loop stops
        // there. A field of the struct's own type counts as impure, which keeps the recursion
        // finite.
        foreach (var f in AllFields(type))
            if (f.FieldType == type || !IsPureValue(f.FieldType)) { pure = false; break; }
        PureValues[type] = pure;
        return pure;
    }

    /// <summary>
    /// Carries over the persistent listeners only, each as a new PersistentListener, so editing the
    /// copy's list leaves the original's alone.
    /// </summary>
    private static GameEventBase CloneEvent(GameEventBase ev, Dictionary<object, object>? map)
    {
        var copy = (GameEventBase)Activator.CreateInstance(ev.GetType(), nonPublic: true)!;
        if (ev.PersistentListenersIfAny is not { } listeners) return copy;
        foreach (var l in listeners)
        {
            var target = l.Target;
            // The map pairs scene objects with scene objects, which is what the cast relies on.
            // Targets outside the cloned tree stay as they are.
            if (target is not null && map is not null && map.TryGetValue(target, out var mapped)) target = (SceneObject)mapped;
            copy.PersistentListeners.Add(new PersistentListener
            {
                Target = target, ComponentType = l.ComponentType, Method = l.Method, Argument = l.Argument, HasArgument = l.HasArgument,
            });
        }
        return copy;
    }
}

/// <summary>Lets a component or plain data class copy state that is not a content field when it is instantiated.</summary>
public interface ICloneCallback
{
    /// <summary>
    /// Called on the original with the copy as argument, after that pair's fields are copied; other
    /// components of the tree may still be waiting for theirs.
    /// </summary>
    void OnCloned(object copy);
}
