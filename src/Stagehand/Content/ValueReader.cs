/*
 * Converts JSON into .NET values, steered by the type of the member that will receive them.
 * BindMembers walks an object's keys and passes their values to TryRead, which calls Read; Read
 * picks a reader by type, and lists, dictionaries and records come back through TryRead or
 * BindMembers with a longer path. Success is not told by the returned value, since null can be a
 * proper result: it is told by whether the shared error list grew during the read. A fault deep
 * inside a value therefore makes the enclosing reads fail too, while siblings are still read so
 * that their faults are reported in the same pass.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Stagehand.Core;
using Stagehand.Mathematics;

namespace Stagehand.Content;

/// <summary>
/// Turns JSON values into the values of authored members: numbers, strings, enums by name, vectors as arrays,
/// colours as "#RRGGBB[AA]", lists, dictionaries, nested records, <c>{"ref": "id"}</c> and <c>{"asset": "path"}</c>.
/// Every problem is added to the error list with its JSON path; a value with a problem is not set.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Gives access to the type registry, asset references and the validation step for records.
    /// </summary>
    private readonly ContentStore _content;
    private readonly string _file;
    /// <summary>
    /// The caller's own list, which may already hold errors from elsewhere. Its count is compared
    /// before and after a read, so during one it may only grow; removing an entry could make a
    /// failed read look successful.
    /// </summary>
    private readonly List<ContentError> _errors;
    private readonly Func<string, string, Type, object?>? _resolveRef;

    /// <param name="resolveRef">Resolves (id, jsonPath, wanted type) to an object of the document; null where refs are not allowed.</param>
    public ValueReader(ContentStore content, string file, List<ContentError> errors, Func<string, string, Type, object?>? resolveRef)
    {
        _content = content;
        _file = file;
        _errors = errors;
        _resolveRef = resolveRef;
    }

    /// <summary>
    /// Adding an error is also what marks the current read, and the reads enclosing it, as failed.
    /// A branch that returns null for bad input without calling this would be taken for an authored
    /// null.
    /// </summary>
    public void Error(string path, string message) => _errors.Add(new ContentError(_file, path, message));

    /// <summary>Binds the keys of <paramref name="json"/> to the members of <paramref name="target"/>, skipping <paramref name="skip"/>.</summary>
    public void BindMembers(object target, JsonElement json, string path, string? skip = null)
    {
        // Members are looked up on the runtime type of the target, so a derived kind accepts its
        // own fields even when it was declared through a base type.
        var members = SerializedMembers.For(target.GetType());
        foreach (var prop in json.EnumerateObject())
        {
            // With skip left null nothing matches here, as a property name is not null.
            if (prop.Name == skip)
            {
                continue;
            }
            // Paths grow by ".name" for keys and "[i]" for items, so the third entry of a list
            // "sizes" under "a" is reported at "a.sizes[2]".
            string memberPath = path + "." + prop.Name;
            if (!members.TryGet(prop.Name, out var member))
            {
                Error(memberPath, $"unknown field '{prop.Name}' on {TypeRegistry.DisplayName(target.GetType())}");
                continue;
            }
            // On failure the errors are already in the list, so there is no else branch: the
            // member keeps the value it had, and the loop goes on to the next key.
            if (TryRead(member.Type, prop.Value, memberPath, out var value))
            {
                // Checked after conversion, so it sees the typed value. A Vector2 of [2, 0] reads
                // without error but is refused here because its second part is not above zero.
                if (member.MustBePositive && !IsPositive(value))
                {
                    Error(memberPath, $"'{prop.Name}' is a size: it must be above 0, not {prop.Value.GetRawText()}");
                    continue;
                }
                try
                {
                    // If a key occurs twice in the JSON object, both are set in document order and
                    // the later one stays.
                    member.Set(target, value);
                }
                catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
                {
                    // When the exception wraps another, as TargetInvocationException does, the
                    // inner message is the useful one, so it is preferred over the wrapper's.
                    Error(memberPath, $"cannot set '{prop.Name}': {(e.InnerException ?? e).Message}");
                }
            }
        }
    }

    /// <summary>Every number in the value above zero (each part of a vector); null or other kinds are left to their own checks.</summary>
    private static bool IsPositive(object? value) => value switch
    {
        float f => f > 0f,
        double d => d > 0d,
        int i => i > 0,
        Vector2 v => v.X > 0f && v.Y > 0f,
        Vector3 v => v.X > 0f && v.Y > 0f && v.Z > 0f,
        _ => true,
    };

    /// <summary>
    /// The way to read a value when the caller must know whether it worked. True with a null value
    /// means null was authored for a type that allows it; after false the value may be null or
    /// partly filled, and should not be used.
    /// </summary>
    public bool TryRead(Type type, JsonElement json, string path, out object? value)
    {
        int before = _errors.Count;
        value = Read(type, json, path);
        return _errors.Count == before;
    }

    /// <summary>
    /// Chooses a reader by type and returns the boxed result, or null after adding an error. Call
    /// it through TryRead, as the return value alone does not tell a fault from an authored null.
    /// </summary>
    private object? Read(Type type, JsonElement json, string path)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Reference types and nullable value types accept null. For a plain int the error
            // reads "null is not a Int32".
            if (!type.IsValueType || underlying is not null)
            {
                return null;
            }
            Error(path, $"null is not a {Describe(type)}");
            return null;
        }
        // From here a nullable type is handled as the type it wraps. Boxing an int? that has a
        // value gives a boxed int, so the results fit either member.
        if (underlying is not null)
        {
            type = underlying;
        }

        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? json.GetString() : Wrong(path, "a string", json);
        }
        // bool counts as a primitive type, so this must stay ahead of the IsPrimitive test below,
        // which would send it to ReadNumber and demand a number.
        if (type == typeof(bool))
        {
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : Wrong(path, "true or false", json);
        }
        if (type.IsEnum)
        {
            return ReadEnum(type, json, path);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(type, json, path);
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            return ReadVector(type, json, path);
        }
        if (type == typeof(Quaternion))
        {
            return ReadRotation(json, path);
        }
        if (type == typeof(Color))
        {
            return ReadColor(json, path);
        }
        if (type == typeof(Rect))
        {
            var v = ReadFloats(json, path, 4, 4);
            return v is null ? null : new Rect(v[0], v[1], v[2], v[3]);
        }
        if (type.IsArray)
        {
            var list = ReadList(type.GetElementType()!, json, path);
            // ReadList has already added the error when it returns null, so it is only passed on
            // here and for List<> below.
            if (list is null)
            {
                return null;
            }
            var array = Array.CreateInstance(type.GetElementType()!, list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                array.SetValue(list[i], i);
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = ReadList(type.GetGenericArguments()[0], json, path);
            if (list is null)
            {
                return null;
            }
            // The non-generic IList lets items be added without knowing the element type at
            // compile time. Its Add throws for an item of the wrong type, which is why a list with
            // faults must not get this far.
            var typed = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list)
            {
                typed.Add(item);
            }
            return typed;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            return ReadDictionary(type, json, path);
        }
        if (SerializedMembers.IsReferenceType(type))
        {
            return ReadReference(type, json, path);
        }
        if (SerializedMembers.IsRecordType(type) || IsAbstractRecordBase(type))
        {
            return ReadRecord(type, json, path);
        }
        // A type that no case above handles must end in an error: a bare null would count as a
        // successful read and overwrite the member.
        Error(path, $"fields of type {Describe(type)} cannot be authored");
        return null;
    }

    /// <summary>An abstract data class: authored as one of its kinds, named by <c>"type"</c>.</summary>
    private static bool IsAbstractRecordBase(Type type) =>
        type.IsClass && type.IsAbstract && !SerializedMembers.IsReferenceType(type) && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(IEnumerable).IsAssignableFrom(type);

    /// <summary>
    /// Returns null in every case, so that callers can report and return in one expression. The
    /// text "fast" for a float gives "expected a number, found a string".
    /// </summary>
    private object? Wrong(string path, string expected, JsonElement json)
    {
        Error(path, $"expected {expected}, found {Kind(json)}");
        return null;
    }

    /// <summary>"an object", "a number", ... for messages about what was found.</summary>
    internal static string Kind(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    private static string Describe(Type t) => TypeRegistry.DisplayName(t);

    /// <summary>
    /// Handles the primitive types other than bool, plus decimal. float, double and decimal have
    /// their own range checks; integer types go through a 64-bit value and are then narrowed with
    /// an overflow check.
    /// </summary>
    private object? ReadNumber(Type type, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            return Wrong(path, "a number", json);
        }
        if (type == typeof(float))
        {
            return TryReadFloat(json, path, out float f) ? f : null;
        }
        if (type == typeof(double))
        {
            // JSON has no infinities; a literal too large for a double would otherwise arrive as one.
            if (json.TryGetDouble(out double d) && double.IsFinite(d))
            {
                return d;
            }
            Error(path, $"{json.GetRawText()} is out of range for a double");
            return null;
        }
        if (type == typeof(decimal))
        {
            if (json.TryGetDecimal(out decimal m))
            {
                return m;
            }
            Error(path, $"{json.GetRawText()} is out of range for a decimal");
            return null;
        }
        // These are primitive types too, so they pass the test in Read and have to be turned away
        // here.
        if (type == typeof(char) || type == typeof(nint) || type == typeof(nuint))
        {
            Error(path, $"fields of type {Describe(type)} cannot be authored");
            return null;
        }
        // Needed for values above long.MaxValue, which TryGetInt64 cannot hold. A negative number
        // fails this test, is read as a long below, and is then refused by the conversion as out
        // of range.
        if (type == typeof(ulong) && json.TryGetUInt64(out ulong big))
        {
            return big;
        }
        if (!json.TryGetInt64(out long whole))
        {
            Error(path, $"expected a whole number for {Describe(type)}, found {json.GetRawText()}");
            return null;
        }
        try
        {
            // ChangeType checks the range instead of wrapping: 300 for a byte throws
            // OverflowException, which becomes an error. A number such as 1.5 does not get here,
            // because TryGetInt64 refuses it.
            return Convert.ChangeType(whole, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            Error(path, $"{whole} is out of range for {Describe(type)}");
            return null;
        }
    }

    /// <summary>A JSON number as a finite float; anything else is an error at <paramref name="path"/>.</summary>
    public bool TryReadFloat(JsonElement json, string path, out float value)
    {
        value = 0f;
        if (json.ValueKind != JsonValueKind.Number)
        {
            Wrong(path, "a number", json);
            return false;
        }
        // The test is made after narrowing. 1e39 is a finite double but becomes infinity as a
        // float, so testing the double alone would let it through.
        if (!json.TryGetDouble(out double d) || !float.IsFinite((float)d))
        {
            Error(path, $"{json.GetRawText()} is out of range for a float");
            return false;
        }
        value = (float)d;
        return true;
    }

    private object? ReadEnum(Type type, JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long n))
        {
            // Numbers are turned into the enum type first, because Enum.IsDefined needs a value of
            // that type or of its underlying type. A number with a fraction skips this block and
            // is reported below as not being a name.
            var value = Enum.ToObject(type, n);
            // Flags combine freely; any other enum takes only the values it names.
            if (type.IsDefined(typeof(FlagsAttribute), false) || Enum.IsDefined(type, value))
            {
                return value;
            }
            Error(path, $"{n} is not a value of {Describe(type)} ({string.Join(", ", Enum.GetNames(type))})");
            return null;
        }
        if (json.ValueKind != JsonValueKind.String)
        {
            return Wrong(path, $"a name of {Describe(type)}", json);
        }
        string text = json.GetString()!;
        // Enum.TryParse separates names by commas, so "A|B" is parsed as "A,B". It also accepts
        // digits in a string, even for values the enum does not name; the int test refuses those,
        // so "3" in quotes is an error while a bare 3 takes the branch above.
        if (Enum.TryParse(type, text.Replace('|', ','), ignoreCase: false, out var result) && !int.TryParse(text, out _))
        {
            return result;
        }
        Error(path, $"'{text}' is not a value of {Describe(type)} ({string.Join(", ", Enum.GetNames(type))})");
        return null;
    }

    /// <summary>
    /// Reads an array of min to max numbers, both inclusive, and returns null after adding an
    /// error. Callers that allow two lengths look at the result's length to fill in what was left
    /// out.
    /// </summary>
    private float[]? ReadFloats(JsonElement json, string path, int min, int max)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() < min || json.GetArrayLength() > max)
        {
            Error(path, min == max ? $"expected an array of {min} numbers, found {Kind(json)}" : $"expected an array of {min} to {max} numbers, found {Kind(json)}");
            return null;
        }
        var result = new float[json.GetArrayLength()];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Stops at the first bad number, unlike ReadList, so one vector gives at most one
            // error.
            if (!TryReadFloat(item, $"{path}[{i}]", out result[i]))
            {
                return null;
            }
            i++;
        }
        return result;
    }

    private object? ReadVector(Type type, JsonElement json, string path)
    {
        if (type == typeof(Vector2))
        {
            var v = ReadFloats(json, path, 2, 2);
            return v is null ? null : new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = ReadFloats(json, path, 2, 3);
            // A Vector3 may be written with two numbers: [4, 5] becomes (4, 5, 0).
            return v is null ? null : new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f);
        }
        var w = ReadFloats(json, path, 4, 4);
        return w is null ? null : new Vector4(w[0], w[1], w[2], w[3]);
    }

    /// <summary>A number (degrees about z), an euler array [x, y, z] in degrees, or a quaternion [x, y, z, w].</summary>
    public object? ReadRotation(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            return TryReadFloat(json, path, out float z) ? MathUtil.FromEulerDegrees(new Vector3(0f, 0f, z)) : null;
        }
        var v = ReadFloats(json, path, 3, 4);
        if (v is null)
        {
            return null;
        }
        if (v.Length == 3)
        {
            return MathUtil.FromEulerDegrees(new Vector3(v[0], v[1], v[2]));
        }
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // LengthSquared is the squared length, so this refuses quaternions shorter than about
        // 1e-6, near-zero ones as well as exact zeros.
        if (q.LengthSquared() < 1e-12f)
        {
            // Normalising a zero quaternion gives NaN, which would poison every world matrix below it.
            Error(path, "a quaternion [x, y, z, w] cannot be all zeros");
            return null;
        }
        // Authored quaternions need not have unit length: [0, 0, 0, 2] becomes (0, 0, 0, 1).
        return Quaternion.Normalize(q);
    }

    private object? ReadColor(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(json.GetString()!, out var c))
            {
                return c;
            }
            Error(path, $"'{json.GetString()}' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"");
            return null;
        }
        var v = ReadFloats(json, path, 3, 4);
        // Colours can also be arrays of three or four numbers. Alpha is 1 when left out, and the
        // parts are not limited to a range here.
        return v is null ? null : new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    /// <summary>
    /// Returns boxed items for the caller to copy into an array or typed list, or null once an
    /// error was added. An empty JSON array gives an empty list, not null.
    /// </summary>
    private List<object?>? ReadList(Type elementType, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            Wrong(path, "an array", json);
            return null;
        }
        var result = new List<object?>();
        int before = _errors.Count;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The result is ignored on purpose: the count comparison after the loop covers all
            // items, and a null item is valid where the element type allows it.
            TryRead(elementType, item, $"{path}[{i++}]", out var value);
            result.Add(value);
        }
        // Every element is read so each fault is reported, but a list with a bad element is not built: the null left
        // in its place would not fit a list of numbers (and would throw).
        return _errors.Count == before ? result : null;
    }

    private object? ReadDictionary(Type type, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            return Wrong(path, "an object", json);
        }
        var valueType = type.GetGenericArguments()[1];
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var prop in json.EnumerateObject())
        {
            // A bad entry is left out and reading goes on to find more faults. Its error still
            // makes the enclosing TryRead fail, so the shortened dictionary is not set on a
            // member.
            if (TryRead(valueType, prop.Value, path + "." + prop.Name, out var value))
            {
                dict[prop.Name] = value;
            }
        }
        return dict;
    }

    private object? ReadRecord(Type type, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            return Wrong(path, $"an object ({Describe(type)})", json);
        }
        var actual = type;
        // "type" chooses the kind only when the declared type has no member of that name;
        // otherwise the key is ordinary data and the declared type itself is created.
        if (!SerializedMembers.For(type).TryGet("type", out _) && json.TryGetProperty("type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
            {
                return Wrong(path + ".type", "a type name", typeName);
            }
            var found = _content.Types.Find(typeName.GetString()!, out var problem);
            // The named type must exist, fit the declared type and be a record type. The first
            // failure has its message in problem; for the other two problem is null and the
            // general message is used.
            if (found is null || !type.IsAssignableFrom(found) || !SerializedMembers.IsRecordType(found))
            {
                Error(path + ".type", problem ?? $"'{typeName.GetString()}' is not a kind of {Describe(type)}");
                return null;
            }
            actual = found;
        }
        else if (!SerializedMembers.IsRecordType(type))
        {
            Error(path, $"{Describe(type)} is abstract; name the kind with \"type\"");
            return null;
        }
        // Creating the object needs a parameterless constructor. Members that the JSON does not
        // mention keep what that constructor and the field initialisers gave them.
        var record = Activator.CreateInstance(actual)!;
        // "type" names the kind unless the record has a member of that name.
        int before = _errors.Count;
        BindMembers(record, json, path, skip: SerializedMembers.For(actual).TryGet("type", out _) ? null : "type");
        // CheckValue runs only on a record whose members all bound without error, so it does not
        // judge one that is half filled. Errors it adds go to the same list and so fail the
        // enclosing read.
        if (_content.IsValidating && _errors.Count == before)
        {
            _content.CheckValue(record, _file, path, _errors);
        }
        // Returned even when members failed to bind; the errors added meanwhile make TryRead
        // report false, so the record is not used.
        return record;
    }

    private object? ReadReference(Type type, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            return Wrong(path, "{\"ref\": \"id\"} or {\"asset\": \"path\"}", json);
        }
        // The presence of "asset" decides which other keys are allowed. {"asset": "x", "ref": "y"}
        // is thus an error at "ref", not a choice between the two.
        bool isAsset = json.TryGetProperty("asset", out _);
        foreach (var prop in json.EnumerateObject())
        {
            bool known = isAsset ? prop.Name == "asset" : prop.Name is "ref" or "component";
            if (!known)
            {
                Error(path + "." + prop.Name, isAsset
                    ? $"unknown key '{prop.Name}' in an asset reference (only \"asset\")"
                    : $"unknown key '{prop.Name}' in a reference (\"ref\" and \"component\")");
                return null;
            }
        }
        if (json.TryGetProperty("asset", out var assetPath))
        {
            if (assetPath.ValueKind != JsonValueKind.String)
            {
                return Wrong(path + ".asset", "a content path", assetPath);
            }
            return _content.ResolveAssetReference(type, assetPath.GetString()!, _file, path, _errors);
        }
        if (json.TryGetProperty("ref", out var id))
        {
            // Checked only for "ref", so a document without scene objects can still refer to
            // assets.
            if (_resolveRef is null)
            {
                Error(path, "references to scene objects are not allowed in this document");
                return null;
            }
            if (id.ValueKind != JsonValueKind.String)
            {
                return Wrong(path + ".ref", "an id", id);
            }
            var wanted = type;
            if (json.TryGetProperty("component", out var componentName))
            {
                var ct = componentName.ValueKind == JsonValueKind.String ? _content.Types.Find(componentName.GetString()!, out var problem) : null;
                // The named type must fit the field's type. Fields of type Core.Object or
                // GameObject are exempt from that test, but the name must still be found in the
                // registry.
                if (ct is null || !type.IsAssignableFrom(ct) && !(type == typeof(Core.Object) || type == typeof(GameObject)))
                {
                    Error(path + ".component", $"'{componentName}' does not name a component usable as {Describe(type)}");
                    return null;
                }
                // The resolver is asked for this narrower type instead of the field's own, so
                // "component" can say which type is meant when the field's type is a base class.
                wanted = ct;
            }
            return _resolveRef(id.GetString()!, path, wanted);
        }
        // Reached for an empty object, and for one that has "component" without "ref".
        Error(path, "expected {\"ref\": \"id\"} or {\"asset\": \"path\"}");
        return null;
    }
}
