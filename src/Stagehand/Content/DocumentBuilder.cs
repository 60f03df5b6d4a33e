/*
 * Builds live object trees from one parsed JSON document. BuildScene and BuildTemplate each make a
 * private builder, send objects through the recursive BuildObject, and end in Finish. While
 * BuildObject walks the JSON it fills three shared collections: ids in _ids, component fields
 * still to read in _binds, and template changes in _overrides. Finish then works through the two
 * queues, with ResolveRef looking names up in the completed _ids. Problems go to the one _errors
 * list, which decides at the end whether the roots are returned or discarded, so a builder serves
 * a single document.
 */
using System.Numerics;
using System.Text.Json;
using Stagehand.Core;

namespace Stagehand.Content;

/// <summary>
/// Builds objects from a scene or template document in two passes: every object and component is created first
/// (detached, nothing awake), then every field is bound, so a reference may point anywhere in the document.
/// A document with any error yields nothing.
/// </summary>
internal sealed class DocumentBuilder
{
    /// <summary>
    /// Keys accepted on an object, compared case-sensitively, so "Name" is reported as unknown.
    /// Being listed is not enough for "components" and "set": BuildObject refuses the first on a
    /// template instance and the second on a plain object.
    /// </summary>
    private static readonly HashSet<string> _objectKeys =
        ["name", "id", "active", "layer", "transform", "rect", "components", "children", "template", "set"];

    private readonly ContentStore _content;
    private readonly string _file;
    /// <summary>
    /// The value reader and LoadTemplate get this same list, so a problem they add also makes
    /// Finish reject the document.
    /// </summary>
    private readonly List<ContentError> _errors = [];
    /// <summary>
    /// Filled by ReadHeader from this document's own JSON only. Ids written inside a template's
    /// document are not in it; an object within an instance is reached as "id/Child/Path" instead.
    /// </summary>
    private readonly Dictionary<string, GameObject> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Components whose fields wait for Finish, each with its JSON and the path that error messages
    /// need.
    /// </summary>
    private readonly List<(Component Component, JsonElement Json, string Path)> _binds = [];
    /// <summary>
    /// The "set" blocks of template instances, applied in list order once all of _binds has been
    /// handled.
    /// </summary>
    private readonly List<(GameObject Instance, JsonElement Set, string Path)> _overrides = [];
    /// <summary>
    /// Top-level objects only; descendants are reached through their parents' transforms.
    /// </summary>
    private readonly List<GameObject> _roots = [];
    private readonly ValueReader _reader;

    private DocumentBuilder(ContentStore content, string file)
    {
        _content = content;
        _file = file;
        // ResolveRef sees only the ids registered so far, so a reference read before Finish could
        // miss an object that comes later in the document.
        _reader = new ValueReader(content, file, _errors, ResolveRef);
    }

    /// <summary>
    /// Returns null exactly when errors is not empty. A root of the wrong shape also goes through
    /// Finish, so both results are set in one place.
    /// </summary>
    public static List<GameObject>? BuildScene(ContentStore content, SceneDocument document, out IReadOnlyList<ContentError> errors)
    {
        var builder = new DocumentBuilder(content, document.Path);
        var root = document.Json.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            builder._reader.Error("$", "a scene document is an object with an \"objects\" array");
        }
        else
        {
            foreach (var prop in root.EnumerateObject())
            {
                // "name" is allowed at the top of a scene but not used here.
                if (prop.Name is not ("objects" or "name"))
                {
                    builder._reader.Error("$." + prop.Name, $"unknown key '{prop.Name}' in a scene document");
                }
            }
            int i = 0;
            foreach (var obj in objects.EnumerateArray())
            {
                // The index advances even when an object fails, so paths keep matching the array:
                // after a bad objects[0], the next one is still $.objects[1].
                var go = builder.BuildObject(obj, $"$.objects[{i++}]", null);
                if (go is not null)
                {
                    builder._roots.Add(go);
                }
            }
        }
        return builder.Finish(out errors);
    }

    /// <summary>Builds a template: one object at the top of the document, kept as a template (never awake).</summary>
    public static GameObject? BuildTemplate(ContentStore content, string file, JsonElement root, out IReadOnlyList<ContentError> errors)
    {
        var builder = new DocumentBuilder(content, file);
        var go = builder.BuildObject(root, "$", null);
        if (go is not null)
        {
            builder._roots.Add(go);
        }
        var roots = builder.Finish(out errors);
        // Reading roots[0] below depends on this check: when BuildObject gives no object, the
        // error recorded for it must make Finish return null.
        if (roots is null)
        {
            return null;
        }
        MarkTemplate(roots[0]);
        return roots[0];
    }

    /// <summary>
    /// Marks the object and its whole subtree, including what was cloned in from another template.
    /// It runs after Finish, when the tree is complete.
    /// </summary>
    private static void MarkTemplate(GameObject go)
    {
        go.IsTemplate = true;
        foreach (var child in go.Transform.Children)
        {
            MarkTemplate(child.GameObject);
        }
    }

    /// <summary>
    /// Runs the second pass and must be called once, after the last BuildObject, because only then
    /// do _ids and the component lists cover the whole document.
    /// </summary>
    private List<GameObject>? Finish(out IReadOnlyList<ContentError> errors)
    {
        // Fields are bound even when the structure already has errors, so one read reports every problem.
        foreach (var (component, json, path) in _binds)
        {
            // "type" was already used by AddComponent to choose the class and is not a field, so
            // binding has to pass over it.
            _reader.BindMembers(component, json, path, skip: "type");
            // At this point all objects and components exist, but components later in _binds still
            // have unbound fields. A check may look up other components, not rely on their field
            // values.
            Check(component, path);
        }
        // Overrides come after all plain bindings, so a "set" that reaches a component declared
        // under the instance in this document has the last word.
        foreach (var (instance, set, path) in _overrides)
        {
            ApplyOverrides(instance, set, path);
        }
        errors = _errors;
        if (_errors.Count > 0)
        {
            // The partly built objects belong to the builder until they are returned, so on
            // failure it must dispose of them itself.
            Discard(_roots);
            return null;
        }
        return _roots;
    }

    /// <summary>Built objects that will not be used (a failed document, validation): never awake, so only marked gone.</summary>
    public static void Discard(List<GameObject>? roots)
    {
        // A null list counts as empty, so the result of a failed build can be passed in directly.
        foreach (var root in roots ?? [])
        {
            ObjectRegistry.MarkDestroyed(root);
        }
    }

    /// <summary>
    /// Creates one object and, recursively, its children. It returns null only when there is
    /// nothing to build on: the JSON is not an object, or the template is unusable. Other problems
    /// are recorded and the walk goes on, so one load can report many. Children of an object that
    /// returned null are not visited.
    /// </summary>
    private GameObject? BuildObject(JsonElement json, string path, Transform? parent)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            _reader.Error(path, $"expected an object, found {json.ValueKind}");
            return null;
        }
        foreach (var prop in json.EnumerateObject())
        {
            if (!_objectKeys.Contains(prop.Name))
            {
                _reader.Error(path + "." + prop.Name, $"unknown key '{prop.Name}' on an object");
            }
        }
        GameObject go;
        bool isInstance = json.TryGetProperty("template", out var templateRef);
        if (isInstance)
        {
            if (templateRef.ValueKind != JsonValueKind.String)
            {
                _reader.Error(path + ".template", "expected a template path");
                return null;
            }
            var template = _content.LoadTemplate(templateRef.GetString()!, _file, path + ".template", _errors);
            if (template is null)
            {
                return null;
            }
            // The instance is a clone, so the name, transform, children and "set" given here
            // change the clone and leave the loaded template as it was.
            go = Cloner.CloneDetached(template, out _);
            if (json.TryGetProperty("components", out _))
            {
                _reader.Error(path + ".components", "a template instance changes its components through \"set\"");
            }
        }
        else
        {
            // The kind of transform is fixed at creation, so the mere presence of "rect" is looked
            // at now and its value is read later in ReadHeader. An instance gets its kind from its
            // template.
            go = GameObject.CreateDetached("GameObject", rect: json.TryGetProperty("rect", out _));
            if (json.TryGetProperty("set", out _))
            {
                _reader.Error(path + ".set", "\"set\" belongs to template instances");
            }
        }
        if (parent is not null)
        {
            parent.AttachChildRaw(go.Transform);
        }

        // An instance may omit "name" because the clone already carries one.
        ReadHeader(go, json, path, requireName: !isInstance);

        if (!isInstance && json.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                _reader.Error(path + ".components", "expected an array of components");
            }
            else
            {
                int i = 0;
                foreach (var c in components.EnumerateArray())
                {
                    AddComponent(go, c, $"{path}.components[{i++}]");
                }
            }
        }
        // This applies to instances too: their listed children are added beside the ones the
        // template brought.
        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                _reader.Error(path + ".children", "expected an array of objects");
            }
            else
            {
                int i = 0;
                foreach (var child in children.EnumerateArray())
                {
                    // The result can be ignored: a child that was built is already attached to
                    // go.Transform, and one that was not has an error recorded.
                    BuildObject(child, $"{path}.children[{i++}]", go.Transform);
                }
            }
        }
        if (isInstance && json.TryGetProperty("set", out var set))
        {
            // Queued after the children, so the "set" of an instance nested in this one is applied
            // first and this outer one can override it.
            _overrides.Add((go, set, path + ".set"));
        }
        return go;
    }

    /// <summary>
    /// Reads everything on an object except its components and children. A missing key leaves the
    /// current value alone, which is the creation default for a new object and the template's value
    /// for an instance.
    /// </summary>
    private void ReadHeader(GameObject go, JsonElement json, string path, bool requireName)
    {
        if (json.TryGetProperty("name", out var name))
        {
            if (name.ValueKind == JsonValueKind.String)
            {
                go.Name = name.GetString()!;
            }
            else
            {
                _reader.Error(path + ".name", "expected a string");
            }
        }
        else if (requireName)
        {
            _reader.Error(path, "an object needs a \"name\"");
        }
        if (json.TryGetProperty("id", out var id))
        {
            // ResolveRef cuts a reference at its first '/', so an id "a/b" would be looked up as
            // "a" and never found. For a repeated id the first object keeps the entry.
            if (id.ValueKind != JsonValueKind.String || id.GetString()!.Contains('/'))
            {
                _reader.Error(path + ".id", "expected an id string without '/'");
            }
            else if (!_ids.TryAdd(id.GetString()!, go))
            {
                _reader.Error(path + ".id", $"id '{id.GetString()}' is used twice in this document");
            }
        }
        if (json.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                go.SetActive(active.GetBoolean());
            }
            else
            {
                _reader.Error(path + ".active", "expected true or false");
            }
        }
        if (json.TryGetProperty("layer", out var layer))
        {
            ReadLayer(go, layer, path + ".layer");
        }
        if (json.TryGetProperty("transform", out var transform))
        {
            ReadTransform(go.Transform, transform, path + ".transform");
        }
        // Read after "transform", so when both are present the rect starts from the values the
        // transform has just set.
        if (json.TryGetProperty("rect", out var rect))
        {
            if (go.Transform is IDocumentRect rt)
            {
                ReadTransform(go.Transform, rect, path + ".rect", rt);
            }
            else
            {
                _reader.Error(path + ".rect", "this object has a plain transform (its template has no \"rect\")");
            }
        }
    }

    private void ReadLayer(GameObject go, JsonElement layer, string path)
    {
        // A number from 0 to 31 is taken as it is, whether or not the project names that layer;
        // 32, -1 and 1.5 are reported. A string must be one of the project's layer names.
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int index) && index is >= 0 and < 32)
        {
            go.Layer = index;
        }
        else if (layer.ValueKind == JsonValueKind.String && _content.Project.TryGetLayer(layer.GetString()!, out int named))
        {
            go.Layer = named;
        }
        else
        {
            _reader.Error(path, $"'{layer}' is not a layer of project.json");
        }
    }

    private void ReadTransform(Transform t, JsonElement json, string path) => ReadTransform(t, json, path, null);

    /// <summary>position, rotation and scale, plus the rect keys when <paramref name="rect"/> is given.</summary>
    private void ReadTransform(Transform t, JsonElement json, string path, IDocumentRect? rect)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            _reader.Error(path, "expected an object with position, rotation, scale");
            return;
        }
        // Starting from the current values lets a document give just some keys: an instance with
        // only "position" keeps its template's rotation and scale.
        var position = t.LocalPosition;
        var rotation = t.LocalRotation;
        var scale = t.LocalScale;
        foreach (var prop in json.EnumerateObject())
        {
            string p = path + "." + prop.Name;
            switch (prop.Name)
            {
                case "position":
                    if (_reader.TryRead(typeof(Vector3), prop.Value, p, out var pos))
                    {
                        position = (Vector3)pos!;
                    }
                    break;
                case "rotation":
                    // A null result leaves the rotation unchanged.
                    if (_reader.ReadRotation(prop.Value, p) is Quaternion q)
                    {
                        rotation = q;
                    }
                    break;
                case "scale":
                    // A single number scales all three axes: 2 becomes (2, 2, 2).
                    if (prop.Value.ValueKind == JsonValueKind.Number)
                    {
                        if (_reader.TryReadFloat(prop.Value, p, out float uniform))
                        {
                            scale = new Vector3(uniform);
                        }
                    }
                    else if (_reader.TryRead(typeof(Vector3), prop.Value, p, out var s))
                    {
                        scale = (Vector3)s!;
                        // Two numbers scale x and y only, and z must be neutral rather than
                        // whatever the reader left there: [2, 3] becomes (2, 3, 1).
                        if (prop.Value.GetArrayLength() == 2)
                        {
                            scale.Z = 1f;
                        }
                    }
                    break;
                default:
                    if (rect is null || !ReadRectKey(rect, prop.Name, prop.Value, p))
                    {
                        _reader.Error(p, rect is null
                            ? $"unknown key '{prop.Name}' in a transform (position, rotation, scale)"
                            : $"unknown key '{prop.Name}' in a rect ({string.Join(", ", rect.RectKeys)}, position, rotation, scale)");
                    }
                    break;
            }
        }
        // The three values are written together once all keys are read. Rect keys were applied
        // inside the loop, so this write comes after them in any key order.
        t.SetLocalRaw(position, rotation, scale);
    }

    /// <summary>
    /// The result says whether the key belongs to the rect, not whether its value was stored. A
    /// known key with a bad value still gives true, otherwise the caller would also report it as
    /// unknown.
    /// </summary>
    private bool ReadRectKey(IDocumentRect rect, string key, JsonElement value, string path)
    {
        if (!rect.RectKeys.Contains(key))
        {
            return false;
        }
        if (_reader.TryRead(typeof(Vector2), value, path, out var v))
        {
            rect.SetRectKey(key, (Vector2)v!);
        }
        return true;
    }

    /// <summary>
    /// Creates and attaches the component now but only queues its fields. Attaching early lets
    /// ResolveRef find it whatever the order of binding.
    /// </summary>
    private void AddComponent(GameObject go, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            _reader.Error(path, "a component is an object with a \"type\"");
            return;
        }
        var type = _content.Types.FindComponent(typeName.GetString()!, out var problem);
        if (type is null)
        {
            _reader.Error(path + ".type", problem!);
            return;
        }
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception e)
        {
            // Reflection wraps an exception thrown by the constructor, so the inner one has the
            // useful message. Without an inner one, as when there is no parameterless constructor,
            // the exception itself is used.
            _reader.Error(path + ".type", $"{type.Name} cannot be created: {(e.InnerException ?? e).Message}");
            return;
        }
        go.AttachComponent(component);
        _binds.Add((component, json, path));
    }

    /// <summary>"set": {"[Child/Path:]ComponentType": {field: value, ...}} on a template instance.</summary>
    private void ApplyOverrides(GameObject instance, JsonElement set, string path)
    {
        if (set.ValueKind != JsonValueKind.Object)
        {
            _reader.Error(path, "expected an object of \"[Child/Path:]ComponentType\": {fields}");
            return;
        }
        foreach (var prop in set.EnumerateObject())
        {
            string p = path + "." + prop.Name;
            string key = prop.Name;
            var target = instance;
            // Everything before the last colon is the child path: "Body/Arm:Light" looks for Light
            // on the child Body/Arm. Without a colon the key is the type and the target is the
            // instance itself.
            int colon = key.LastIndexOf(':');
            if (colon >= 0)
            {
                var child = instance.Transform.Find(key[..colon]);
                if (child is null)
                {
                    _reader.Error(p, $"the template has no child '{key[..colon]}'");
                    continue;
                }
                target = child.GameObject;
                key = key[(colon + 1)..];
            }
            var type = _content.Types.Find(key, out var problem);
            var component = type is null ? null : target.GetComponent(type);
            if (component is null)
            {
                // An unresolved type name brings its own message in problem; otherwise the type
                // exists but the target has no such component.
                _reader.Error(p, problem ?? $"'{target.Name}' has no {key}");
                continue;
            }
            if (prop.Value.ValueKind != JsonValueKind.Object)
            {
                _reader.Error(p, "expected an object of field values");
                continue;
            }
            // No key is skipped here, unlike in Finish, because the type is given by the outer
            // key. References in these values resolve against this document's ids, not the
            // template's.
            _reader.BindMembers(component, prop.Value, p);
            // The override may have changed a field that names something, so the component is
            // checked again.
            Check(component, p);
        }
    }

    private void Check(Component component, string path)
    {
        if (component is IContentCheck check)
        {
            // The component reports a path relative to itself, and prefixing its own path gives
            // the full place in the document. An error reported here rejects the document like any
            // other.
            check.CheckContent((below, message) => _reader.Error(path + below, message));
        }
    }

    /// <summary>"id" or "id/Child/Path" to an object, or to its component of the wanted type.</summary>
    private object? ResolveRef(string reference, string path, Type wanted)
    {
        // Only the first slash separates the id: "door/Hinge/Pin" is id "door" and child path
        // "Hinge/Pin".
        int slash = reference.IndexOf('/');
        string id = slash < 0 ? reference : reference[..slash];
        if (!_ids.TryGetValue(id, out var go))
        {
            _reader.Error(path, $"no object with id '{id}' in this document");
            return null;
        }
        if (slash >= 0)
        {
            var child = go.Transform.Find(reference[(slash + 1)..]);
            if (child is null)
            {
                _reader.Error(path, $"'{go.Name}' has no child '{reference[(slash + 1)..]}'");
                return null;
            }
            go = child.GameObject;
        }
        // A field typed as the base Object gets the GameObject itself; a component is looked up
        // only for other types.
        if (wanted == typeof(GameObject) || wanted == typeof(Core.Object))
        {
            return go;
        }
        var component = go.GetComponent(wanted);
        if (component is null)
        {
            _reader.Error(path, $"'{go.Name}' (id '{reference}') has no {TypeRegistry.DisplayName(wanted)}");
        }
        return component;
    }
}
