/*
 * Turns the JSON text of a template or scene file into a tree of TemplateNode objects whose
 * component members hold value sources for the instantiator. Reading takes two passes. ReadNode
 * first builds the tree and queues the JSON of the components in pending; then, once the nodes are
 * numbered and pathRoot is set, ReadAllMembers converts the queued members through ReadValue. The
 * split lets a member refer to an entity that stands later in the file. A reader instance holds
 * the state of a single file, so the static entry points create a new one per call.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Reads template and scene files. A node is
/// <c>{"name": "...", "active": true, "layer": "UI", "components": [{"type": "Image", "color": "#FFFFFF"}], "children": [...]}</c>.
/// A member of an entity or component type takes a path relative to the template's root ("" is the
/// root; in a scene the first name is a root's); a member of a resource type takes a resource path.
/// Every fault names the file, the line and the place.
/// </summary>
internal sealed class TemplateReader
{
    /// <summary>
    /// Matched by exact case. ReadNode rejects other keys, so a misspelt one is reported instead of
    /// leaving a default in place, and the list is also printed in that message.
    /// </summary>
    private static readonly string[] NodeKeys = { "name", "active", "layer", "components", "children" };
    private readonly string file;
    /// <summary>
    /// Components whose members still wait for the second pass. Those of one node stand here in the
    /// same order as in its Components list, which ReadAllMembers relies on to pair them.
    /// </summary>
    private readonly List<(TemplateNode Node, JObject Json, string Place)> pending = new();
    /// <summary>
    /// Where FindNode starts: the template's root, or a scene's holder. It stays null until the
    /// tree is complete, so no reference can be resolved during the first pass.
    /// </summary>
    private TemplateNode pathRoot;

    private TemplateReader(string file) => this.file = file;

    public static Template ReadTemplate(string file, string resourcePath)
    {
        var reader = new TemplateReader(file);
        var json = reader.Parse() as JObject ?? throw reader.Fail(null, "", "a template must be a JSON object");
        var root = reader.ReadNode(json, "");
        // Must come before ReadAllMembers: a reference copies the target's Index when it is
        // created, and until now each node has index 0.
        TemplateNode.Number(root);
        reader.pathRoot = root;
        reader.ReadAllMembers();
        return new Template(root, file) { ResourcePath = resourcePath };
    }

    /// <summary>Reads a scene file: <c>{"entities": [node, ...]}</c>; the roots are the returned holder's children.</summary>
    public static TemplateNode ReadScene(string file)
    {
        var reader = new TemplateReader(file);
        var json = reader.Parse() as JObject ?? throw reader.Fail(null, "", "a scene must be a JSON object");
        foreach (var p in json.Properties())
            if (p.Name != "entities") throw reader.Fail(p, "", $"unknown key '{p.Name}' (a scene has only \"entities\")");
        var list = json["entities"] as JArray ?? throw reader.Fail(json, "", "a scene needs an \"entities\" array");
        // A hidden holder node lets paths start with a root's name.
        var holder = new TemplateNode { Name = "" };
        foreach (var item in list)
        {
            if (item is not JObject o) throw reader.Fail(item, "", "an entity must be a JSON object");
            holder.Children.Add(reader.ReadNode(o, ""));
        }
        // The holder takes index 0, so entities count from 1. With two roots, the first having one
        // child, the first root is 1, its child 2 and the second root 3.
        TemplateNode.Number(holder);
        reader.pathRoot = holder;
        reader.ReadAllMembers();
        return holder;
    }

    private JToken Parse()
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (IOException e)
        {
            throw new TemplateException($"{file}: cannot be read: {e.Message}", e);
        }
        try
        {
            using var jr = new JsonTextReader(new StringReader(text));
            // Line info is what lets Fail give a position later. A repeated key is an error here;
            // otherwise the last one would silently win.
            var token = JToken.ReadFrom(jr, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load, DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
            // ReadFrom stops after the first complete value, so the rest of the text is read too;
            // only comments may follow.
            while (jr.Read())
                if (jr.TokenType != JsonToken.Comment) throw new JsonReaderException($"unexpected content after the end at line {jr.LineNumber}");
            return token;
        }
        catch (JsonReaderException e)
        {
            throw new TemplateException($"{file}:{e.LineNumber}:{e.LinePosition}: bad JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Builds one entity and, by recursion, its children. Component types are resolved here, but
    /// their members are only queued. Keys left out keep the defaults of TemplateNode: name
    /// "Entity", active, layer 0.
    /// </summary>
    private TemplateNode ReadNode(JObject json, string parentPlace)
    {
        foreach (var p in json.Properties())
            if (Array.IndexOf(NodeKeys, p.Name) < 0)
                throw Fail(p, parentPlace, $"unknown key '{p.Name}' on an entity (allowed: {string.Join(", ", NodeKeys)})");
        var node = new TemplateNode();
        var nameToken = json["name"];
        if (nameToken != null)
        {
            if (nameToken.Type != JTokenType.String) throw Fail(nameToken, parentPlace, "\"name\" must be a string");
            node.Name = (string)nameToken!;
        }
        // Used for messages only. A "Lamp" under "Room" gives "Room/Lamp". In a template this
        // includes the root's name, whereas a reference path starts below the root.
        string place = parentPlace.Length == 0 ? node.Name : parentPlace + "/" + node.Name;
        // A JSON null is a token, not a C# null, so "active": null enters the block and is
        // refused; only a missing key is skipped. The keys below work alike.
        if (json["active"] is { } active)
        {
            if (active.Type != JTokenType.Boolean) throw Fail(active, place, "\"active\" must be true or false");
            node.Active = (bool)active;
        }
        if (json["layer"] is { } layer)
        {
            // A number is used as the layer itself; a name counts only when NameToLayer gives 0 or
            // more.
            if (layer.Type == JTokenType.Integer) node.Layer = (int)layer;
            else if (layer.Type == JTokenType.String && Layers.NameToLayer((string)layer!) is var n and >= 0) node.Layer = n;
            else throw Fail(layer, place, $"unknown layer {layer}");
        }
        if (json["components"] is { } comps)
        {
            if (comps is not JArray array) throw Fail(comps, place, "\"components\" must be an array");
            foreach (var item in array)
            {
                if (item is not JObject co) throw Fail(item, place, "a component must be a JSON object");
                var typeName = co["type"];
                if (typeName?.Type != JTokenType.String) throw Fail(co, place, "a component needs a \"type\" string");
                string tn = (string)typeName!;
                // Find gives null both for an unknown name and for a short name shared by several
                // types, so IsAmbiguous is asked afterwards to choose the message.
                var type = ComponentRegistry.Find(tn);
                if (type == null)
                    throw Fail(typeName, place, ComponentRegistry.IsAmbiguous(tn)
                        ? $"component type '{tn}' is ambiguous; use its full name"
                        : $"unknown component type '{tn}'");
                var entry = new ComponentEntry { Type = type };
                // The entry and its pending record must be added together and in this order, or
                // members would land on the wrong component. The word "component" in the place is
                // also what Fail looks for.
                node.Components.Add(entry);
                pending.Add((node, co, place + " component '" + tn + "'"));
            }
        }
        if (json["children"] is { } kids)
        {
            if (kids is not JArray array) throw Fail(kids, place, "\"children\" must be an array");
            foreach (var item in array)
            {
                if (item is not JObject co) throw Fail(item, place, "a child must be a JSON object");
                node.Children.Add(ReadNode(co, place));
            }
        }
        return node;
    }

    /// <summary>
    /// Second pass. Needs the finished, numbered tree and pathRoot, since members may hold
    /// references to other entities.
    /// </summary>
    private void ReadAllMembers()
    {
        var entryIndex = new Dictionary<TemplateNode, int>();
        foreach (var (node, json, place) in pending)
        {
            // Counts the components of this node already handled; a node not met before leaves i
            // at 0. For a node with two components the first gets i = 0 and stores 1, the second
            // gets i = 1.
            entryIndex.TryGetValue(node, out int i);
            entryIndex[node] = i + 1;
            var entry = node.Components[i];
            foreach (var p in json.Properties())
            {
                // "type" and "enabled" belong to the component entry itself, so they are not
                // looked up as members.
                if (p.Name == "type") continue;
                if (p.Name == "enabled")
                {
                    if (p.Value.Type != JTokenType.Boolean) throw Fail(p.Value, place, "\"enabled\" must be true or false");
                    entry.Enabled = (bool)p.Value;
                    continue;
                }
                var member = MemberAccessor.Find(entry.Type, p.Name)
                    ?? throw Fail(p, place, $"unknown field '{p.Name}' of {entry.Type.Name}");
                entry.Members.Add((member, ReadValue(p.Value, member.Type, $"{place} field '{p.Name}'")));
            }
        }
    }

    /// <summary>
    /// Picks the reading by the member's declared type, calling itself for list elements and object
    /// members. The place grows on the way, as in "field 'Points'[2]", so a fault deep inside can
    /// be found.
    /// </summary>
    private ValueSource ReadValue(JToken token, Type type, string place)
    {
        if (token.Type == JTokenType.Null)
        {
            // Null suits classes and nullable values: int? takes it, int does not. Testing this
            // first lets references, resources and lists be null as well.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null) throw Fail(token, place, "null is not a value for " + type.Name);
            return new ConstantValue(null);
        }
        if (type == typeof(Entity) || typeof(Component).IsAssignableFrom(type)) return ReadReference(token, type, place);
        if (typeof(Asset).IsAssignableFrom(type))
        {
            if (token.Type != JTokenType.String) throw Fail(token, place, "a resource is given by its path as a string");
            string path = (string)token!;
            Asset asset;
            try
            {
                asset = Assets.Load(path, type);
            }
            catch (TemplateException e)
            {
                // The message caught here speaks of the resource's file; wrapping it adds the
                // place in this file that asked for the resource.
                throw Fail(token, place, $"resource '{path}' is malformed: {e.Message}");
            }
            return asset != null ? new ConstantValue(asset) : throw Fail(token, place, $"no {type.Name} resource at '{path}'");
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (token is not JArray array) throw Fail(token, place, "expected an array");
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = new ValueSource[array.Count];
            for (int i = 0; i < array.Count; i++) items[i] = ReadValue(array[i], element, $"{place}[{i}]");
            return new ListValue(type, element, items);
        }
        // There are three outcomes: converted; a plain type with an unfit value, where why holds
        // the reason; or not a plain type, where why is null and the token is tried as an object
        // below.
        if (TryConvertPlain(token, type, out object value, out string why)) return new ConstantValue(value);
        if (why != null) throw Fail(token, place, why);
        if (token is JObject obj && (type.IsClass || type.IsValueType) && !type.IsPrimitive && type != typeof(string))
        {
            var members = new List<(MemberAccessor, ValueSource)>();
            foreach (var p in obj.Properties())
            {
                var m = MemberAccessor.Find(type, p.Name) ?? throw Fail(p, place, $"unknown field '{p.Name}' of {type.Name}");
                members.Add((m, ReadValue(p.Value, m.Type, $"{place}.{p.Name}")));
            }
            return new ObjectValue(type, members.ToArray());
        }
        throw Fail(token, place, $"cannot read {token.Type} as {type.Name}");
    }

    private ValueSource ReadReference(JToken token, Type type, string place)
    {
        if (token.Type != JTokenType.String) throw Fail(token, place, "a reference is given by a path as a string");
        string path = (string)token!;
        var node = FindNode(path) ?? throw Fail(token, place, $"the path '{path}' names no entity of this file");
        // A null type stands for the entity itself rather than one of its components.
        if (type == typeof(Entity)) return new ReferenceValue(node.Index, null);
        // A Transform is accepted without being listed in the file. Other types need a listed
        // component of that type or a derived one, so a WorldGraphic member can point at an entity
        // with a Sprite.
        bool has = typeof(Transform).IsAssignableFrom(type) && (type == typeof(Transform) || node.Components.Any(c => type.IsAssignableFrom(c.Type)))
            || node.Components.Any(c => type.IsAssignableFrom(c.Type));
        if (!has) throw Fail(token, place, $"the entity at '{path}' has no {type.Name}");
        return new ReferenceValue(node.Index, type);
    }

    private TemplateNode FindNode(string path)
    {
        var n = pathRoot;
        // The empty path means the template's root. A scene's holder has an empty name and is no
        // entity, so there the result is null and the caller reports it.
        if (string.IsNullOrEmpty(path)) return n.Name.Length == 0 ? null : n;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "/Room//Lamp" finds the same node as "Room/Lamp".
            if (part.Length == 0) continue;
            // Names match by exact case, and among siblings of the same name the first in the file
            // is taken.
            n = n.Children.FirstOrDefault(c => c.Name == part);
            if (n == null) return null;
        }
        return n;
    }

    private static bool TryConvertPlain(JToken token, Type type, out object value, out string why)
    {
        value = null;
        why = null;
        var inv = CultureInfo.InvariantCulture;
        try
        {
            if (type == typeof(string))
            {
                if (token.Type is JTokenType.String or JTokenType.Integer or JTokenType.Float or JTokenType.Boolean)
                {
                    // Numbers and booleans are accepted as text in invariant form: 12 gives "12",
                    // true gives "True".
                    value = token.Type == JTokenType.String ? (string)token! : Convert.ToString(((JValue)token).Value, inv);
                    return true;
                }
                why = "expected a string";
                return false;
            }
            if (type == typeof(bool))
            {
                if (token.Type == JTokenType.Boolean) { value = (bool)token; return true; }
                why = "expected true or false";
                return false;
            }
            if (type.IsEnum)
            {
                // Names match in any case, and TryParse also takes several separated by commas. A
                // bare number is converted without looking for a name that has it.
                if (token.Type == JTokenType.String && Enum.TryParse(type, (string)token!, true, out var e)) { value = e; return true; }
                if (token.Type == JTokenType.Integer) { value = Enum.ToObject(type, (long)token); return true; }
                why = $"expected one of {string.Join(", ", Enum.GetNames(type))}";
                return false;
            }
            if (type.IsPrimitive || type == typeof(decimal))
            {
                if (token.Type is JTokenType.Integer or JTokenType.Float)
                {
                    // A fraction is rounded for whole types, halves to the even number: 2.5 as int
                    // gives 2, 3.5 gives 4. A value out of range, such as 300 for a byte, throws
                    // and becomes a reason in the catch below.
                    value = Convert.ChangeType(((JValue)token).Value, type, inv);
                    if (type == typeof(int) || type == typeof(long)) value = Convert.ChangeType(token.ToObject(type), type, inv);
                    return true;
                }
                why = $"expected a number ({type.Name})";
                return false;
            }
            if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            {
                int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
                // A Quaternion may have three numbers, taken as Euler angles in degrees, or four,
                // taken as x, y, z, w. The vectors need exactly n.
                float[] f = Floats(token, type == typeof(Quaternion) ? 3 : n, n);
                if (f == null) { why = $"expected an array of {n} numbers"; return false; }
                value = type == typeof(Vector2) ? new Vector2(f[0], f[1])
                    : type == typeof(Vector3) ? new Vector3(f[0], f[1], f[2])
                    : type == typeof(Vector4) ? new Vector4(f[0], f[1], f[2], f[3])
                    : f.Length == 3 ? Euler(f) : new Quaternion(f[0], f[1], f[2], f[3]);
                return true;
            }
            if (type == typeof(Color))
            {
                if (token.Type == JTokenType.String && Color.TryParseHex((string)token!, out var c)) { value = c; return true; }
                // A string that is no hex colour also comes here, gets null and ends in the
                // message below. With three numbers alpha is 1.
                float[] f = Floats(token, 3, 4);
                if (f != null) { value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f); return true; }
                why = "expected \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]";
                return false;
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            // Conversion errors become a reason, so that ReadValue can report them with file and
            // place.
            why = $"{token} is not a valid {type.Name}: {e.Message}";
            return false;
        }
        return false;
    }

    /// <summary>
    /// Gives null when the token is no array, its length is outside min to max, or an element is
    /// not a number; the caller words the message.
    /// </summary>
    private static float[] Floats(JToken token, int min, int max)
    {
        if (token is not JArray a || a.Count < min || a.Count > max) return null;
        var f = new float[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i].Type is not (JTokenType.Integer or JTokenType.Float)) return null;
            f[i] = (float)a[i];
        }
        return f;
    }

    /// <summary>Rotation from Euler angles in degrees (about X, then Y, then Z).</summary>
    internal static Quaternion Euler(float[] d)
    {
        const float toRad = MathF.PI / 180f;
        // The right-hand factor turns first, hence X stands last. For angles 90, 90, 0 the +y axis
        // goes to +z about X and then to +x about Y; the reverse order would leave it at +z.
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, d[2] * toRad)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitY, d[1] * toRad)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitX, d[0] * toRad);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Fail(...)". The
    /// token may be null, which leaves out the position; the place may be empty but not null.
    /// </summary>
    private TemplateException Fail(JToken token, string place, string message)
    {
        string at = token is IJsonLineInfo li && li.HasLineInfo() ? $":{li.LineNumber}:{li.LinePosition}" : "";
        string where = string.IsNullOrEmpty(place) ? "" : $" entity '{place}'";
        // Closes the quote after the entity's path: "Room/Lamp component 'Sprite' field 'Size'"
        // becomes "entity 'Room/Lamp' component 'Sprite' field 'Size'".
        if (place.Contains(" component ")) where = " " + "entity '" + place.Replace(" component ", "' component ", StringComparison.Ordinal);
        return new TemplateException($"{file}{at}:{where}: {message}");
    }
}
