/*
 * Writes values held as JSON into a component's members by reflection. Bind finds the member for
 * each name with FindMember, has Convert build a value of that member's type, and passes it to the
 * setter FindMember returned. Convert calls itself for array elements, list items and nested
 * objects, and hands text starting with "@" to ResolveReference, which asks the caller's resolve
 * function for the object. References are looked up during the call, so their targets must already
 * exist; SceneBuilder therefore binds only after creating its whole tree.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Assigns scene-file values to component fields and properties by member name, converting JSON to the member's type.</summary>
public static class FieldBinder
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <param name="resolve">Turns an object path (the text after "@") into an object, or null.</param>
    public static void Bind(Component target, IReadOnlyDictionary<string, JsonElement> fields, Func<string, GameObject?> resolve)
    {
        // Stops at the first name that fails; members set before it keep their new values.
        foreach (var (name, value) in fields)
        {
            var (memberType, setter) = FindMember(target.GetType(), name)
                ?? throw new SceneBindingException($"{target.GetType().Name} on '{target.Name}' has no field '{name}'.");
            try
            {
                setter(target, Convert(value, memberType, resolve));
            }
            catch (Exception ex) when (ex is not SceneBindingException)
            {
                // Reflection wraps an exception thrown inside a property setter in
                // TargetInvocationException, so the inner message is the one that tells what went
                // wrong.
                var reason = ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner.Message : ex.Message;
                throw new SceneBindingException($"{target.GetType().Name}.{name} on '{target.Name}': {reason}", ex);
            }
        }
    }

    private static (Type, Action<object, object?>)? FindMember(Type type, string name)
    {
        // Reflection on a derived type does not return private members of its base types, so each
        // level is searched by itself, most derived first. A readonly field or a property without
        // a setter is passed over and the search goes on; a private setter is enough.
        for (var t = type; t != null; t = t.BaseType)
        {
            var field = t.GetField(name, Members | BindingFlags.DeclaredOnly);
            if (field != null && !field.IsInitOnly) return (field.FieldType, field.SetValue);
            var prop = t.GetProperty(name, Members | BindingFlags.DeclaredOnly);
            if (prop?.SetMethod != null) return (prop.PropertyType, prop.SetValue);
        }
        return null;
    }

    public static object? Convert(JsonElement value, Type type, Func<string, GameObject?> resolve)
    {
        // Comes before any type test, so JSON null yields null whatever the member's type is.
        if (value.ValueKind == JsonValueKind.Null) return null;
        var underlying = Nullable.GetUnderlyingType(type) ?? type;

        // Tested before the string case, so text starting with "@" is a reference even for a
        // string member, where ResolveReference then throws. "@/Menu/Item" is looked up as
        // "/Menu/Item".
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { } s && s.StartsWith('@'))
            return ResolveReference(s[1..], underlying, resolve);

        if (underlying == typeof(string)) return value.GetString();
        if (underlying == typeof(int)) return value.GetInt32();
        if (underlying == typeof(long)) return value.GetInt64();
        if (underlying == typeof(float)) return value.GetSingle();
        if (underlying == typeof(double)) return value.GetDouble();
        if (underlying == typeof(bool)) return value.GetBoolean();
        // Text must match an enum member's name including case; a number is converted without
        // checking that a member has that value.
        if (underlying.IsEnum)
            return value.ValueKind == JsonValueKind.String ? Enum.Parse(underlying, value.GetString()!) : Enum.ToObject(underlying, value.GetInt32());
        if (underlying == typeof(Vector2)) { var f = Floats(value, 2); return new Vector2(f[0], f[1]); }
        if (underlying == typeof(Vector3)) { var f = Floats(value, 3); return new Vector3(f[0], f[1], f[2]); }
        if (underlying == typeof(Vector4)) { var f = Floats(value, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (underlying == typeof(Color)) return value.ValueKind == JsonValueKind.String ? Color.Parse(value.GetString()!) : Color.FromArray(Floats(value, 4));

        if (underlying.IsArray)
        {
            var element = underlying.GetElementType()!;
            var items = value.EnumerateArray().Select(v => Convert(v, element, resolve)).ToArray();
            // The converted items sit in an object array, which cannot be assigned to a field such
            // as int[], so they are copied into an array of the exact element type.
            var array = Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++) array.SetValue(items[i], i);
            return array;
        }
        if (underlying.IsGenericType && underlying.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = underlying.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(underlying)!;
            foreach (var v in value.EnumerateArray()) list.Add(Convert(v, element, resolve));
            return list;
        }
        // Needs a class with a public parameterless constructor; members the JSON leaves out keep
        // what that constructor gave them. Other types fall through to the exception below.
        if (value.ValueKind == JsonValueKind.Object && underlying.IsClass && underlying.GetConstructor(Type.EmptyTypes) != null)
        {
            var obj = Activator.CreateInstance(underlying)!;
            foreach (var p in value.EnumerateObject())
            {
                var (memberType, setter) = FindMember(underlying, p.Name) ?? throw new InvalidOperationException($"{underlying.Name} has no field '{p.Name}'.");
                setter(obj, Convert(p.Value, memberType, resolve));
            }
            return obj;
        }
        throw new InvalidOperationException($"cannot read {value.ValueKind} as {type.Name}");
    }

    private static object? ResolveReference(string path, Type type, Func<string, GameObject?> resolve)
    {
        var go = resolve(path) ?? throw new InvalidOperationException($"no object at path '{path}'");
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Transform)) return go.Transform;
        // With several matching components, the first in the object's component list is taken.
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            return go.Components.FirstOrDefault(type.IsInstanceOfType) ?? throw new InvalidOperationException($"'{path}' has no {type.Name}");
        throw new InvalidOperationException($"a reference cannot fill a {type.Name}");
    }

    private static float[] Floats(JsonElement value, int count)
    {
        // The length must match exactly: [1, 2] for a Vector3 fails with "expected 3 numbers, got
        // 2".
        var f = value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        if (f.Length != count) throw new InvalidOperationException($"expected {count} numbers, got {f.Length}");
        return f;
    }
}

/// <summary>A scene-file value that cannot be given to its component; the message names the component, object and field.</summary>
public sealed class SceneBindingException : Exception
{
    public SceneBindingException(string message, Exception? inner = null) : base(message, inner) { }
}
