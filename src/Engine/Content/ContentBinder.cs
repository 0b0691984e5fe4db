/*
 * Turns parsed JSON into C# values by reflection, led by the type each value must fit. BindFields
 * walks a JSON object and passes each property to SetField, which calls Read; Read picks a rule by
 * type, and the rules for data objects, lists and arrays call back into BindFields or Read, so
 * nesting follows the JSON. Failures go to the shared ContentReadContext and come back as null.
 * Because null can also be a proper value, SetField and ReadItems compare the context's error
 * count before and after a read to tell the two apart. Paths to assets, templates and scene
 * objects are resolved through the same context.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

using Engine.Core;
using Engine.Events;
using Engine.Persistence;
using Engine.Scene;

/// <summary>Reads content values by the C# type of the field they go into; problems are reported and the value skipped.</summary>
internal static class ContentBinder
{
    /// <summary>
    /// The first matching rule wins, so order carries meaning: special types come before the
    /// general data rule near the end. Without that, {"x": 1, "y": 2} for a Vector2 would be read
    /// as a plain struct with fields to bind. A null result means either a reported problem or a
    /// real null.
    /// </summary>
    public static object? Read(JToken token, Type type, ContentReadContext ctx)
    {
        if (token.Type == JTokenType.Undefined)
        {
            ctx.Error(token, "missing value");
            return null;
        }
        var underlying = Nullable.GetUnderlyingType(type);
        if (token.Type == JTokenType.Null)
        {
            // Null fits reference types and nullable structs only; for a plain int or Vector3 it
            // is an error. Either way it ends here, so none of the rules below has to handle a
            // null token.
            if (type.IsValueType && underlying is null) ctx.Error(token, $"expected {Expected(type)}, got null");
            return null;
        }
        // From here an int? is treated as an int; the boxed result is the same for both, and a
        // field or list of int? accepts it.
        if (underlying is not null) type = underlying;

        // A reader found for the type overrides the built-in rules below. The lookup uses the
        // unwrapped type, so a struct's reader also serves its nullable form.
        var reader = ContentReaders.Find(type);
        if (reader is not null) return ReadWith(reader, token, type, ctx);

        if (type == typeof(string)) return token.Type == JTokenType.String ? ReadText(token, ctx) : Wrong(token, type, ctx);
        if (type == typeof(bool)) return token.Type == JTokenType.Boolean ? token.Value<bool>() : Wrong(token, type, ctx);
        if (type.IsEnum) return ReadEnum(token, type, ctx);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(token, type, ctx);
        if (type == typeof(Vector2)) return ReadFloats(token, type, 2, ctx) is { } v2 ? new Vector2(v2[0], v2[1]) : null;
        if (type == typeof(Vector3)) return ReadFloats(token, type, 3, ctx) is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : null;
        if (type == typeof(Vector4)) return ReadFloats(token, type, 4, ctx) is { } v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : null;
        if (type == typeof(Quaternion)) return ReadRotation(token, ctx);
        if (type == typeof(Color)) return ReadColor(token, ctx);
        if (typeof(GameEventBase).IsAssignableFrom(type)) return ReadEvent(token, type, ctx);
        // Only a string names a resource. Another token for the same type falls through to the
        // rules below, such as an inline object for a DataAsset.
        if (token.Type == JTokenType.String && NamedResources.Find(type) is { } kind)
            return ctx.Database.LoadNamed(kind, token.Value<string>()!, token, ctx);
        if (typeof(DataAsset).IsAssignableFrom(type)) return ReadAsset(token, type, ctx);
        // An interface type can be read two ways: a string is the path of an object carrying such
        // a component, while a JSON object goes on to ReadData, which then demands a "type".
        if (IsObjectReference(type) && token.Type == JTokenType.String) return ReadReference(token.Value<string>()!, type, token, ctx);
        if (type.IsArray) return ReadArray(token, type.GetElementType()!, ctx);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(token, type, ctx);
        if (token is JObject obj && (type.IsValueType || type.IsClass || type.IsInterface) && !typeof(EngineObject).IsAssignableFrom(type) && type != typeof(object))
            return ReadData(obj, type, ctx);
        return Wrong(token, type, ctx);
    }

    // A reader that trips over unexpected JSON is still one content error, never a crash.
    private static object? ReadWith(ContentReader reader, JToken token, Type type, ContentReadContext ctx)
    {
        try
        {
            return reader(token, type, ctx);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The catch covers whatever the reader throws except running out of memory, so the
            // caller sees a null with a raised error count, just as from a built-in rule.
            ctx.Error(token, $"cannot read a {type.Name} from {ContentJson.Describe(token)}: {e.Message}");
            return null;
        }
    }

    /// <summary>Sets each JSON property on the field of the same name; <paramref name="reserved"/> keys belong to the caller.</summary>
    public static void BindFields(object target, JObject json, ContentReadContext ctx, Func<string, bool>? reserved)
    {
        // The loop runs over the JSON and not over the fields, so a field the JSON leaves out
        // keeps the value its constructor gave it. An unknown name is reported and the remaining
        // properties are still bound.
        var type = target.GetType();
        foreach (var prop in json.Properties())
        {
            if (reserved is not null && reserved(prop.Name)) continue;
            var field = ContentFields.Find(type, prop.Name);
            if (field is null)
            {
                ctx.Error(prop.Value, $"unknown field \"{prop.Name}\" on {type.Name}");
                continue;
            }
            SetField(target, field, prop.Value, ctx);
        }
    }

    /// <summary>
    /// Writes the field when the read raised no error, or when it did but left a partial value
    /// worth keeping. A null without an error is written too, so a JSON null or an empty asset path
    /// clears a reference field.
    /// </summary>
    public static void SetField(object target, FieldInfo field, JToken value, ContentReadContext ctx)
    {
        // The count also rises for errors deep inside nested values, so one comparison covers the
        // whole subtree.
        var before = ctx.ErrorCount;
        var v = Read(value, field.FieldType, ctx);
        // A list or a data object with one bad entry inside is kept with that entry skipped, as bad data is everywhere;
        // only a value that could not be read at all leaves the field as it was.
        if (ctx.ErrorCount != before && (v is null || !KeepsPartialValue(field.FieldType))) return;
        // A null that came without an error still has no place in a plain value type; the field
        // keeps what it had.
        if (v is null && field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) is null) return;
        field.SetValue(target, v);
    }

    /// <summary>More than any authored text (a title, a message, a line of a dialog); a longer one would stall the frame that lays it out.</summary>
    public const int MaxTextLength = 4000;

    /// <summary>
    /// The cut text is returned along with an error. KeepsPartialValue accepts strings, so a text
    /// of 4100 characters is reported and its first 4000 are still stored.
    /// </summary>
    private static string ReadText(JToken token, ContentReadContext ctx)
    {
        var text = token.Value<string>()!;
        if (text.Length <= MaxTextLength) return text;
        ctx.Error(token, $"a text of {text.Length} characters is longer than the {MaxTextLength} a text may have; cut to {MaxTextLength}");
        return text[..MaxTextLength];
    }

    /// <summary>
    /// Decides whether a value that came with errors may still be used. Texts, arrays, lists and
    /// plain data classes may. Structs, events and EngineObject types may not: a struct with one
    /// bad field is dropped whole, and an event field with one reported listener stays as it was.
    /// </summary>
    private static bool KeepsPartialValue(Type type) =>
        type == typeof(string) || type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)
        || type.IsClass && type != typeof(string) && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(GameEventBase).IsAssignableFrom(type);

    public static bool IsObjectReference(Type type) =>
        type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    /// <summary>
    /// The result is null in every case, which lets callers return it directly or cast it to
    /// float[].
    /// </summary>
    private static object? Wrong(JToken token, Type type, ContentReadContext ctx)
    {
        ctx.Error(token, $"expected {Expected(type)}, got {ContentJson.Describe(token)}");
        return null;
    }

    /// <summary>
    /// Wording for error messages only. A type given its own rule in Read needs a line here as
    /// well, or its message falls through to a more general one.
    /// </summary>
    private static string Expected(Type type)
    {
        if (type == typeof(string)) return "a text";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return "a number";
        if (type.IsPrimitive) return "a whole number";
        if (type.IsEnum) return $"a {type.Name} name or number";
        if (type == typeof(Vector2)) return "[x, y]";
        if (type == typeof(Vector3)) return "[x, y, z]";
        if (type == typeof(Vector4)) return "[x, y, z, w]";
        if (type == typeof(Quaternion)) return "Euler degrees [x, y, z]";
        if (type == typeof(Color)) return "a colour \"#RRGGBB\" or \"#RRGGBBAA\"";
        if (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return "a list";
        if (typeof(GameEventBase).IsAssignableFrom(type)) return "a list of listeners";
        if (typeof(DataAsset).IsAssignableFrom(type)) return $"an asset path ({type.Name})";
        if (IsObjectReference(type)) return $"an object path ({type.Name})";
        return $"an object ({type.Name})";
    }

    /// <summary>
    /// Whole-number types accept a JSON float only when it has no fraction: 3.0 becomes 3 for an
    /// int, while 2.5 is reported as not being a whole number.
    /// </summary>
    private static object? ReadNumber(JToken token, Type type, ContentReadContext ctx)
    {
        var whole = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        if (token.Type == JTokenType.Integer || token.Type == JTokenType.Float && !whole)
        {
            try
            {
                // Narrowing to a smaller integer type throws: 300 for a byte lands in the overflow
                // catch below. Narrowing a double to a float does not throw, so 1e40 turns into
                // infinity and is caught by the finite check instead.
                var value = Convert.ChangeType(((JValue)token).Value, type, CultureInfo.InvariantCulture);
                // NaN or a number beyond a float makes every sum with it meaningless (a cost nothing can pay).
                if (value is float f && !float.IsFinite(f) || value is double d && !double.IsFinite(d))
                {
                    ctx.Error(token, $"{token} is not a finite number");
                    return null;
                }
                return value;
            }
            catch (OverflowException)
            {
                ctx.Error(token, $"{token} is out of range for {type.Name}");
                return null;
            }
        }
        if (token.Type == JTokenType.Float && whole)
        {
            var d = token.Value<double>();
            if (d == Math.Floor(d) && !double.IsInfinity(d))
            {
                // A fraction-free value too large for the type, such as 1e20 for an int,
                // overflows; the empty catch lets it reach the general error below.
                try { return Convert.ChangeType(d, type, CultureInfo.InvariantCulture); }
                catch (OverflowException) { }
            }
        }
        return Wrong(token, type, ctx);
    }

    /// <summary>
    /// Accepts a number, or one or more names separated by commas in any letter case. Numbers are
    /// taken as they are, without a check that a member has that value.
    /// </summary>
    private static object? ReadEnum(JToken token, Type type, ContentReadContext ctx)
    {
        if (token.Type == JTokenType.Integer) return Enum.ToObject(type, token.Value<long>());
        if (token.Type == JTokenType.String)
        {
            var text = token.Value<string>()!;
            var parts = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            long bits = 0;
            foreach (var part in parts)
            {
                var found = false;
                foreach (var name in Enum.GetNames(type))
                {
                    if (!string.Equals(name, part, StringComparison.OrdinalIgnoreCase)) continue;
                    // Named values are combined with OR, so names worth 1 and 4 give 5. One
                    // unknown name rejects the whole text.
                    bits |= Convert.ToInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
                    found = true;
                    break;
                }
                if (!found || parts.Length == 0)
                {
                    ctx.Error(token, $"\"{part}\" is not a {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
                    return null;
                }
            }
            // A text that is empty or holds only commas leaves no parts and is reported as a wrong
            // value, not read as 0.
            if (parts.Length > 0) return Enum.ToObject(type, bits);
        }
        return Wrong(token, type, ctx);
    }

    /// <summary>
    /// Reads exactly count numbers, from a list of that length or from an object with the first
    /// count of x, y, z, w in any letter case. One missing or non-numeric part fails the whole
    /// value. The type parameter only shapes the message.
    /// </summary>
    private static float[]? ReadFloats(JToken token, Type type, int count, ContentReadContext ctx)
    {
        var result = new float[count];
        if (token is JArray a && a.Count == count)
        {
            for (var i = 0; i < count; i++)
            {
                if (a[i].Type is not (JTokenType.Integer or JTokenType.Float)) return (float[]?)Wrong(token, type, ctx);
                result[i] = a[i].Value<float>();
            }
            return result;
        }
        if (token is JObject o)
        {
            string[] names = { "x", "y", "z", "w" };
            for (var i = 0; i < count; i++)
            {
                var v = o.GetValue(names[i], StringComparison.OrdinalIgnoreCase);
                if (v is null || v.Type is not (JTokenType.Integer or JTokenType.Float)) return (float[]?)Wrong(token, type, ctx);
                result[i] = v.Value<float>();
            }
            return result;
        }
        return (float[]?)Wrong(token, type, ctx);
    }

    /// <summary>
    /// Only a list of four numbers is taken as quaternion components x, y, z, w, which then pass
    /// through Sanitize. Every other form is read as three Euler angles.
    /// </summary>
    private static object? ReadRotation(JToken token, ContentReadContext ctx)
    {
        if (token is JArray { Count: 4 })
            return ReadFloats(token, typeof(Quaternion), 4, ctx) is { } q ? EulerMath.Sanitize(new Quaternion(q[0], q[1], q[2], q[3])) : null;
        return ReadFloats(token, typeof(Quaternion), 3, ctx) is { } e ? EulerMath.FromEuler(e[0], e[1], e[2]) : null;
    }

    private static object? ReadColor(JToken token, ContentReadContext ctx)
    {
        if (token.Type == JTokenType.String && Color.TryParseHex(token.Value<string>(), out var c)) return c;
        return Wrong(token, typeof(Color), ctx);
    }

    private static object? ReadArray(JToken token, Type elementType, ContentReadContext ctx)
    {
        if (token is not JArray a) return Wrong(token, elementType.MakeArrayType(), ctx);
        var items = ReadItems(a, elementType, ctx);
        // The array is made after its elements are read, because failed ones are left out: [1,
        // "x", 3] for an int[] gives a length of 2.
        var array = Array.CreateInstance(elementType, items.Count);
        for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        return array;
    }

    private static object? ReadList(JToken token, Type listType, ContentReadContext ctx)
    {
        if (token is not JArray a) return Wrong(token, listType, ctx);
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in ReadItems(a, listType.GetGenericArguments()[0], ctx)) list.Add(item);
        return list;
    }

    // An element that fails is left out; the others stay in order. A data element with a bad field inside is kept
    // without that field, so the places of the others (a station's levels) never shift.
    private static List<object?> ReadItems(JArray a, Type elementType, ContentReadContext ctx)
    {
        var items = new List<object?>(a.Count);
        foreach (var item in a)
        {
            var before = ctx.ErrorCount;
            var v = Read(item, elementType, ctx);
            // Partial elements stay only if they came from a JSON object or are cut texts. An
            // inner list with a bad entry goes as a whole: [[1, "x"], [2]] for a list of int lists
            // gives [[2]].
            if (ctx.ErrorCount != before && (v is null || !KeepsPartialValue(elementType) || item is not JObject && elementType != typeof(string))) continue;
            if (v is null && elementType.IsValueType && Nullable.GetUnderlyingType(elementType) is null) continue;
            // Nulls read without an error are kept as entries for types that can hold them, so a
            // null in a list of texts holds its place.
            items.Add(v);
        }
        return items;
    }

    /// <summary>
    /// Makes an instance and binds the JSON onto it. The "type" key can pick a concrete class for
    /// the declared type, and is required when that is abstract or an interface.
    /// </summary>
    private static object? ReadData(JObject obj, Type declared, ContentReadContext ctx)
    {
        var concrete = declared;
        var typeToken = obj.Property("type", StringComparison.Ordinal)?.Value;
        // When a concrete declared type has a field called exactly "type", the key is ordinary
        // data: it is bound like any other field and picks no class.
        var typeIsField = !declared.IsAbstract && !declared.IsInterface && HasExactField(declared, "type");
        if (typeToken is not null && !typeIsField)
        {
            if (typeToken.Type != JTokenType.String)
            {
                ctx.Error(typeToken, $"expected a type name, got {ContentJson.Describe(typeToken)}");
                return null;
            }
            var found = ContentTypes.Find(typeToken.Value<string>()!, declared, out var problem);
            if (found is null)
            {
                ctx.Error(typeToken, problem);
                return null;
            }
            concrete = found;
        }
        else if (declared.IsAbstract || declared.IsInterface)
        {
            ctx.Error(obj, $"{declared.Name} needs a \"type\"");
            return null;
        }
        // Value types skip this check, since reflection finds no parameterless constructor on an
        // ordinary struct although Activator can still make one.
        if (!concrete.IsValueType && concrete.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            ctx.Error(obj, $"{concrete.Name} cannot be made from content (it has no parameterless constructor)");
            return null;
        }
        object instance;
        try
        {
            // A struct is boxed here and must stay boxed until it is returned: BindFields writes
            // into this very box, and unboxing it earlier would fill a copy.
            instance = Activator.CreateInstance(concrete, nonPublic: true)!;
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what a constructor throws, so the inner exception carries the
            // useful message.
            ctx.Error(obj, $"{concrete.Name} cannot be made: {(e.InnerException ?? e).Message}");
            return null;
        }
        // The "type" key is held back from binding once it has served to pick the class; otherwise
        // it would be reported as an unknown field.
        BindFields(instance, obj, ctx, typeIsField ? null : IsTypeKey);
        return instance;
    }

    private static bool IsTypeKey(string key) => key == "type";

    private static bool HasExactField(Type type, string name)
    {
        foreach (var f in ContentFields.Of(type))
            if (f.Name == name) return true;
        return false;
    }

    /// <summary>
    /// A string is the path of a shared asset and a JSON object is an asset written in place. An
    /// empty path means no asset and raises no error.
    /// </summary>
    private static object? ReadAsset(JToken token, Type type, ContentReadContext ctx)
    {
        if (token.Type == JTokenType.String)
        {
            var path = token.Value<string>()!;
            if (path.Length == 0) return null;
            // Asking for existence first separates the two failures: a path that does not exist is
            // reported here, where it is used, while an asset that exists but fails to load is
            // passed over quietly.
            if (!ctx.Database.HasAsset(path))
            {
                ctx.Error(token, $"no asset \"{path}\" in assets/");
                return null;
            }
            var asset = ctx.Database.Asset(path);
            if (asset is null) return null; // its own file already reported why
            if (type.IsInstanceOfType(asset)) return asset;
            ctx.Error(token, $"asset \"{path}\" is a {asset.GetType().Name}, not a {type.Name}");
            return null;
        }
        if (token is JObject obj) return ctx.Database.ReadInlineAsset(obj, type, ctx);
        return Wrong(token, type, ctx);
    }

    /// <summary>
    /// Looks for a scene object through the context first and for a template second, so an object
    /// found in the scene hides a template of the same name. Only a path without a slash can name a
    /// template. The result is the object, its Transform or its first matching component, as the
    /// type asks.
    /// </summary>
    private static object? ReadReference(string path, Type type, JToken at, ContentReadContext ctx)
    {
        if (path.Length == 0) return null;
        var obj = ctx.FindObject(path);
        if (obj is null && !path.Contains('/') && ctx.Database.HasTemplate(path))
        {
            obj = ctx.Database.Template(path);
            if (obj is null) return null; // the template's own file already reported why
        }
        if (obj is null)
        {
            if (path.StartsWith('/')) ctx.Error(at, $"no object \"{path}\"");
            else if (ctx.Holder is null) ctx.Error(at, $"no template \"{path}\"");
            else ctx.Error(at, $"no object \"{path}\" under \"{ctx.Holder.Name}\"");
            return null;
        }
        if (type == typeof(SceneObject)) return obj;
        if (type == typeof(Transform)) return obj.Transform;
        var component = obj.GetComponent(type);
        if (component is null)
        {
            // If a MissingComponent stands in for the type, nothing is reported here. The null
            // then counts as a clean read, and SetField clears the field.
            if (!HasMissing(obj, type.Name)) ctx.Error(at, $"\"{path}\" has no {type.Name}");
            return null;
        }
        return component;
    }

    /// <summary>
    /// Compares the name in full or as the last part after a dot. The dot matters: "Door" matches
    /// "Game.Door" but not "Game.TrapDoor".
    /// </summary>
    internal static bool HasMissing(SceneObject obj, string typeName)
    {
        foreach (var c in obj.Components)
            if (c is MissingComponent m && (m.TypeName == typeName || m.TypeName.EndsWith("." + typeName, StringComparison.Ordinal))) return true;
        return false;
    }

    private static object? ReadEvent(JToken token, Type type, ContentReadContext ctx)
    {
        if (token is not JArray a) return Wrong(token, type, ctx);
        if (type.IsAbstract)
        {
            ctx.Error(token, $"{type.Name} cannot be made from content");
            return null;
        }
        var ev = (GameEventBase)Activator.CreateInstance(type, nonPublic: true)!;
        // Entries that fail are left out of the event, but their errors still count. SetField
        // therefore stores the event only if no entry raised one.
        foreach (var item in a)
        {
            if (item is not JObject o)
            {
                ctx.Error(item, $"expected a listener {{ \"target\", \"component\", \"method\", \"arg\" }}, got {ContentJson.Describe(item)}");
                continue;
            }
            var listener = ReadListener(o, ctx);
            if (listener is not null) ev.PersistentListeners.Add(listener);
        }
        return ev;
    }

    /// <summary>
    /// Checks target, method and component while reading, so that a misspelt name shows up as a
    /// content error at its own token instead of when the event fires. Returns null if any check
    /// fails.
    /// </summary>
    private static PersistentListener? ReadListener(JObject o, ContentReadContext ctx)
    {
        var before = ctx.ErrorCount;
        foreach (var p in o.Properties())
            if (p.Name is not ("target" or "component" or "method" or "arg"))
                ctx.Error(p.Value, $"unknown listener key \"{p.Name}\"");
        // The check comes after the loop so that all unknown keys of a listener are reported
        // together.
        if (ctx.ErrorCount != before) return null;

        // Without a "target" the listener acts on the object that holds the content being read. A
        // given target is looked up only through FindObject; unlike ReadReference, templates are
        // not tried.
        var target = ctx.Holder;
        var targetToken = o["target"];
        if (targetToken is not null)
        {
            if (targetToken.Type != JTokenType.String) { Wrong(targetToken, typeof(SceneObject), ctx); return null; }
            target = ctx.FindObject(targetToken.Value<string>()!);
            if (target is null)
            {
                ctx.Error(targetToken, ctx.Holder is null ? $"no object \"{targetToken}\"" : $"no object \"{targetToken}\" under \"{ctx.Holder.Name}\"");
                return null;
            }
        }
        if (target is null)
        {
            ctx.Error(o, "a listener needs a \"target\"");
            return null;
        }
        var methodToken = o["method"];
        if (methodToken is null || methodToken.Type != JTokenType.String || methodToken.Value<string>()!.Length == 0)
        {
            ctx.Error(methodToken ?? o, "a listener needs a \"method\" name");
            return null;
        }
        var method = methodToken.Value<string>()!;
        string? componentName = null;
        // Leaving out "component" or naming it "SceneObject" both aim the call at the object
        // itself; the listener's ComponentType is null in the first case and that name in the
        // second.
        Type receiver = typeof(SceneObject);
        if (o["component"] is { } compToken)
        {
            if (compToken.Type != JTokenType.String) { Wrong(compToken, typeof(string), ctx); return null; }
            componentName = compToken.Value<string>()!;
            if (componentName != nameof(SceneObject))
            {
                var component = FindComponentByName(target, componentName);
                if (component is null)
                {
                    // A listener for a component that has a MissingComponent in its place is
                    // dropped without an error, so the event's other listeners are still stored.
                    if (!HasMissing(target, componentName)) ctx.Error(compToken, $"no component \"{componentName}\" on \"{target.Name}\"");
                    return null;
                }
                receiver = component.GetType();
            }
        }
        // The check uses the component's actual class, so members added by a subclass are found
        // even when the content names a base class.
        if (!HasMember(receiver, method))
        {
            ctx.Error(methodToken, $"no method or property \"{method}\" on {receiver.Name}");
            return null;
        }
        var listener = new PersistentListener { Target = target, ComponentType = componentName, Method = method };
        if (o["arg"] is { } argToken)
        {
            // Only a single non-null constant can be an argument; lists and objects are refused.
            if (argToken is not JValue v || v.Type is JTokenType.Null or JTokenType.Undefined)
            {
                ctx.Error(argToken, $"expected a constant argument, got {ContentJson.Describe(argToken)}");
                return null;
            }
            listener.Argument = v.Value;
            // Lets a listener without an "arg" be told apart from one with an argument.
            listener.HasArgument = true;
        }
        return listener;
    }

    /// <summary>
    /// Walks up each component's base classes, so a base class name finds a derived component. The
    /// short or the full name will do, case must match, and the first hit in component order wins.
    /// </summary>
    internal static Component? FindComponentByName(SceneObject obj, string name)
    {
        foreach (var c in obj.Components)
            for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                if (t.Name == name || t.FullName == name) return c;
        return null;
    }

    /// <summary>
    /// Checks by name alone, non-public members included; parameters are not compared with the
    /// argument. A property counts only if it has a setter.
    /// </summary>
    private static bool HasMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
            if (m.Name == name) return true;
        return type.GetProperty(name, flags) is { CanWrite: true };
    }
}
