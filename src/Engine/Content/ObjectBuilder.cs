using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

using Engine.Core;
using Engine.Persistence;
using Engine.Scene;

/// <summary>
/// Builds object trees from content in two passes: first every object and component (template instances copied from
/// their prototypes), then fields and "set" overrides, so references to objects defined later in the file resolve.
/// </summary>
internal sealed class ObjectBuilder
{
    /// <summary>
    /// The keys an object may have, compared with exact case, so "Name" is reported as unknown. A
    /// new object key must be added here as well as handled in Build or ApplyObjectKeys.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "rect", "components", "children", "template", "set",
    };

    private readonly ContentDatabase _db;
    private readonly ContentReadContext _ctx;
    private readonly List<Pending> _pending = new();

    /// <summary>
    /// One piece of work for Finish. With a Component, Json is that component's whole object; with
    /// a null Component, Json is the "set" object and its paths start at Holder.
    /// </summary>
    private readonly record struct Pending(SceneObject Holder, Component? Component, JObject Json);

    public ObjectBuilder(ContentDatabase db, string file, List<SceneObject> roots)
    {
        _db = db;
        _ctx = new ContentReadContext(db, file, roots);
    }

    public ContentReadContext Context => _ctx;

    /// <summary>First pass: the object, its components and children (detached; fields come in <see cref="Finish"/>).</summary>
    public SceneObject? Build(JToken token, Transform? parent, string? templateName = null)
    {
        if (token is not JObject json)
        {
            _ctx.Error(token, $"expected an object, got {ContentJson.Describe(token)}");
            return null;
        }
        // An unknown key is only reported; the rest of the object is still built.
        foreach (var p in json.Properties())
            if (!ObjectKeys.Contains(p.Name)) _ctx.Error(p.Value, $"unknown key \"{p.Name}\" (an object has {string.Join(", ", ObjectKeys)})");

        var nameToken = json["name"];
        var name = nameToken?.Type == JTokenType.String ? nameToken.Value<string>() : null;
        if (nameToken is not null && name is null) _ctx.Error(nameToken, $"expected a text, got {ContentJson.Describe(nameToken)}");
        if (templateName is not null && name is not null && name != templateName)
            _ctx.Error(nameToken!, $"a template's root is named after its file (\"{templateName}\"), not \"{name}\"");

        // For a template instance the template decides whether the object has a RectTransform; a
        // "rect" key here cannot turn a plain object into a UI one, and ApplyRect reports that
        // case.
        var obj = json["template"] is { } tpl ? Instance(tpl, json) : SceneObject.CreateDetached("Object", json["rect"] is not null, true);
        // The template's file name wins over a differing "name", which was reported above. With
        // neither, the object keeps the name it was created or cloned with.
        if (templateName is not null) obj.Name = templateName;
        else if (name is not null) obj.Name = name;

        ApplyObjectKeys(obj, json);
        if (parent is not null) obj.Transform.AttachRaw(parent);

        // On a template instance these components are added to the ones cloned from the prototype;
        // changing a cloned component takes a "set" entry.
        if (json["components"] is { } comps)
        {
            if (comps is JArray list)
                foreach (var c in list) AddComponent(obj, c);
            else _ctx.Error(comps, $"expected a list of components, got {ContentJson.Describe(comps)}");
        }
        if (json["children"] is { } children)
        {
            if (children is JArray list)
                foreach (var c in list) Build(c, obj.Transform);
            else _ctx.Error(children, $"expected a list of objects, got {ContentJson.Describe(children)}");
        }
        // Queued after the object's own components and all its children, so overrides land on top
        // of their fields. If a child's "set" gives a field 1 and its parent's "set" gives the
        // same field 2, the parent's entry runs later and the field ends as 2.
        if (json["set"] is { } set)
        {
            if (set is JObject overrides) _pending.Add(new Pending(obj, null, overrides));
            else _ctx.Error(set, $"expected an object of overrides, got {ContentJson.Describe(set)}");
        }
        return obj;
    }

    /// <summary>Second pass: component fields and overrides, with every object of the build in place.</summary>
    public void Finish()
    {
        // Entries run in the order they were queued. Nothing called from this loop may queue more,
        // because changing the list during the loop throws.
        foreach (var p in _pending)
        {
            _ctx.Holder = p.Holder;
            if (p.Component is null) ApplyOverrides(p.Holder, p.Json);
            else if (p.Component is not MissingComponent) ContentBinder.BindFields(p.Component, p.Json, _ctx, IsComponentKey);
        }
        // Emptied so that another Build and Finish on this builder does not apply the same entries
        // twice.
        _pending.Clear();
        _ctx.Holder = null;
    }

    /// <summary>
    /// Names the keys that AddComponent has already used and that are not fields to bind.
    /// </summary>
    private static bool IsComponentKey(string key) => key is "type" or "enabled";

    /// <summary>
    /// Returns an object in every case: a template that cannot be used gives an empty one, so the
    /// components, children and overrides written beside it are still read and checked.
    /// </summary>
    private SceneObject Instance(JToken tpl, JObject json)
    {
        var fallbackName = json["name"]?.Type == JTokenType.String ? json.Value<string>("name")! : "Object";
        if (tpl.Type != JTokenType.String)
        {
            _ctx.Error(tpl, $"expected a template name, got {ContentJson.Describe(tpl)}");
            return SceneObject.CreateDetached(fallbackName, false, true);
        }
        var name = tpl.Value<string>()!;
        if (!_db.HasTemplate(name))
        {
            _ctx.Error(tpl, $"no template \"{name}\" in templates/");
            return SceneObject.CreateDetached(fallbackName, false, true);
        }
        // Tested before the template is requested below, so a template that is still being built
        // is not asked for again from inside itself.
        if (_db.IsBuildingTemplate(name))
        {
            _ctx.Error(tpl, $"template \"{name}\" contains itself");
            return SceneObject.CreateDetached(fallbackName, false, true);
        }
        if (_db.TemplateNesting >= ContentDatabase.MaxTemplateNesting)
        {
            _ctx.Error(tpl, $"template \"{name}\" is nested more than {ContentDatabase.MaxTemplateNesting} templates deep");
            return SceneObject.CreateDetached(name, false, true);
        }
        // The prototype is cloned because Build goes on to rename, move and extend the result, and
        // those changes must not reach other instances.
        var prototype = _db.Template(name);
        // a template that failed to load has reported why in its own file
        return prototype is null ? SceneObject.CreateDetached(name, false, true) : ObjectCloner.CloneDetached(prototype);
    }

    /// <summary>
    /// Applies the keys in this fixed order, whatever their order in the file. "name" is left out
    /// because Build has already settled it, including the rule for template roots.
    /// </summary>
    private void ApplyObjectKeys(SceneObject obj, JObject json)
    {
        foreach (var key in new[] { "tag", "layer", "active", "position", "rotation", "scale" })
            if (json[key] is { } value) ApplyObjectProperty(obj, key, value);
        if (json["rect"] is { } rect) ApplyRect(obj, rect);
    }

    /// <summary>
    /// The result says whether the key is an object property, not whether the value was good. A
    /// value that fails to read is reported by Read and still gives true, so ApplyOverrides does
    /// not add a second error for it. The "name" case is reached only through overrides.
    /// </summary>
    private bool ApplyObjectProperty(SceneObject obj, string key, JToken value)
    {
        switch (key)
        {
            case "name":
                if (Read<string>(value) is { } name) obj.Name = name;
                return true;
            case "tag":
                if (Read<string>(value) is { } tag) obj.Tag = tag;
                return true;
            case "layer":
                // Value types are read as nullable so that a failed read gives null and leaves the
                // property alone; with plain int it would give 0 and overwrite the layer.
                if (Read<int?>(value) is { } layer) obj.Layer = layer;
                return true;
            case "active":
                if (Read<bool?>(value) is { } active) obj.SetActive(active);
                return true;
            case "position":
                if (Read<Vector3?>(value) is { } position) obj.Transform.LocalPosition = position;
                return true;
            case "rotation":
                if (Read<Quaternion?>(value) is { } rotation) obj.Transform.LocalRotation = rotation;
                return true;
            case "scale":
                if (Read<Vector3?>(value) is { } scale) obj.Transform.LocalScale = scale;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A value counts as failed if reading it raised the error count, even when the binder returned
    /// something, so a partly read value is dropped. Callers see default, which is null for the
    /// types used here.
    /// </summary>
    private T? Read<T>(JToken value)
    {
        var before = _ctx.ErrorCount;
        var v = ContentBinder.Read(value, typeof(T), _ctx);
        return _ctx.ErrorCount != before || v is null ? default : (T)v;
    }

    private void ApplyRect(SceneObject obj, JToken token)
    {
        if (token is not JObject rectJson)
        {
            _ctx.Error(token, $"expected an object {{ \"anchorMin\", \"anchorMax\", \"pivot\", \"anchoredPosition\", \"sizeDelta\" }}, got {ContentJson.Describe(token)}");
            return;
        }
        if (obj.Transform is not RectTransform rect)
        {
            _ctx.Error(token, $"\"{obj.Name}\" is not a UI object (its template has no \"rect\")");
            return;
        }
        foreach (var p in rectJson.Properties())
        {
            // Only known keys are read as a vector, so an unknown key gets one error rather than a
            // second about its value. Keys that are absent or fail to read leave the rect's
            // current value, such as the template's.
            var v = p.Name is "anchorMin" or "anchorMax" or "pivot" or "anchoredPosition" or "sizeDelta" ? Read<Vector2?>(p.Value) : null;
            switch (p.Name)
            {
                case "anchorMin": if (v is { } a) rect.AnchorMin = a; break;
                case "anchorMax": if (v is { } b) rect.AnchorMax = b; break;
                case "pivot": if (v is { } c) rect.Pivot = c; break;
                case "anchoredPosition": if (v is { } d) rect.AnchoredPosition = d; break;
                case "sizeDelta": if (v is { } e) rect.SizeDelta = e; break;
                default: _ctx.Error(p.Value, $"unknown rect key \"{p.Name}\" (anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta)"); break;
            }
        }
    }

    private void AddComponent(SceneObject obj, JToken token)
    {
        if (token is not JObject json)
        {
            _ctx.Error(token, $"expected a component object, got {ContentJson.Describe(token)}");
            return;
        }
        var typeToken = json["type"];
        if (typeToken is null || typeToken.Type != JTokenType.String)
        {
            _ctx.Error(typeToken ?? json, "a component needs a \"type\"");
            return;
        }
        var typeName = typeToken.Value<string>()!;
        var type = ContentTypes.Find(typeName, typeof(Component), out var problem);
        // Refuses Transform and its subclasses, since an object gets its transform when it is
        // created.
        if (type is not null && typeof(Transform).IsAssignableFrom(type))
        {
            _ctx.Error(typeToken, $"{type.Name} is not a component to add: every object has one (use \"position\" or \"rect\")");
            return;
        }
        Component component;
        if (type is null)
        {
            _ctx.Error(typeToken, problem.StartsWith("unknown type", StringComparison.Ordinal) ? $"unknown component type \"{typeName}\"" : problem);
            // The placeholder keeps the type name on the object, so overrides that address this
            // component can be skipped without a further error.
            component = new MissingComponent { TypeName = typeName };
        }
        else
        {
            try
            {
                // Non-public parameterless constructors are accepted too. An exception thrown
                // inside the constructor arrives wrapped, which is why the message below prefers
                // the inner one.
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
            {
                _ctx.Error(typeToken, $"{type.Name} cannot be made: {(e.InnerException ?? e).Message}");
                component = new MissingComponent { TypeName = typeName };
            }
        }
        // Read in the first pass, so the enabled state is set before the component is added to its
        // object.
        if (json["enabled"] is { } enabled && Read<bool?>(enabled) is { } on) component.Enabled = on;
        obj.AddComponentRaw(component);
        // Placeholders are queued as well; Finish passes over them.
        _pending.Add(new Pending(obj, component, json));
    }

    /// <summary>
    /// Applies each "set" entry to this object or one below it. "Door/Handle:Light.color.x" splits
    /// at the last colon into the path "Door/Handle" and "Light.color.x", then at the first dot
    /// into the component "Light" and the field path "color", "x". ":active" has an empty path and
    /// no dot, so it sets a property of the root itself. A bad entry is reported and the others
    /// still run.
    /// </summary>
    private void ApplyOverrides(SceneObject root, JObject overrides)
    {
        foreach (var p in overrides.Properties())
        {
            var key = p.Name;
            var colon = key.LastIndexOf(':');
            if (colon < 0)
            {
                _ctx.Error(p.Value, $"an override is \"Child/Path:Component.field\" (or \":Component.field\" for the object itself), not \"{key}\"");
                continue;
            }
            var path = key[..colon];
            var target = path.Length == 0 ? root : root.Transform.Find(path)?.SceneObject;
            if (target is null)
            {
                _ctx.Error(p.Value, $"no object \"{path}\" in \"{root.Name}\"");
                continue;
            }
            var member = key[(colon + 1)..];
            var dot = member.IndexOf('.');
            // Values are read with the addressed object as holder, not the one carrying the "set";
            // the root is put back after the loop.
            _ctx.Holder = target;
            if (dot < 0)
            {
                if (!ApplyObjectProperty(target, member, p.Value))
                    _ctx.Error(p.Value, $"\"{member}\" is not an object property (name, tag, layer, active, position, rotation, scale); a field is \"Component.field\"");
                continue;
            }
            var componentName = member[..dot];
            var component = ContentBinder.FindComponentByName(target, componentName);
            if (component is null)
            {
                // Stays quiet when the name belongs to a placeholder, whose unusable type was
                // already reported in the first pass.
                if (!ContentBinder.HasMissing(target, componentName)) _ctx.Error(p.Value, $"no component \"{componentName}\" on \"{target.Name}\"");
                continue;
            }
            if (component is MissingComponent) continue;
            SetPath(component, member[(dot + 1)..].Split('.'), 0, p.Value);
        }
        _ctx.Holder = root;
    }

    /// <summary>
    /// Follows the field path one name per call and sets the last one. For "a.b.c" the first call
    /// fetches a, the second fetches b from it, and the third sets c. If b is a struct, the second
    /// call then stores the changed copy back into a, and the first does the same for a if that is
    /// a struct too.
    /// </summary>
    private void SetPath(object container, string[] parts, int index, JToken value)
    {
        var type = container.GetType();
        var field = ContentFields.Find(type, parts[index]);
        if (field is null)
        {
            _ctx.Error(value, $"unknown field \"{parts[index]}\" on {type.Name}");
            return;
        }
        if (index == parts.Length - 1)
        {
            ContentBinder.SetField(container, field, value, _ctx);
            return;
        }
        var inner = field.GetValue(container);
        // An unset plain data field gets a new instance, stored at once, so that an override can
        // set a field inside it.
        if (inner is null && ContentFields.IsPlainData(field.FieldType))
        {
            inner = Activator.CreateInstance(field.FieldType, nonPublic: true)!;
            field.SetValue(container, inner);
        }
        // Shared engine objects, texts and primitives end the path here, so an override cannot
        // reach through a reference and change the object it points to.
        if (inner is null || inner is EngineObject || inner is string || field.FieldType.IsPrimitive)
        {
            _ctx.Error(value, $"\"{parts[index]}\" on {type.Name} has no fields to set");
            return;
        }
        SetPath(inner, parts, index + 1, value);
        // a struct was changed in its boxed copy; put it back
        if (field.FieldType.IsValueType) field.SetValue(container, inner);
    }
}
