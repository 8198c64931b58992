/*
 * Loads a second copy of the game assembly, so its statics start fresh whatever other tests have
 * done to the usual copy. The order matters: all statics are snapshotted, then all are changed,
 * then ResetAll runs once, and only then are they compared. Reflection finds the fields, so a new
 * static is covered without editing the test, unless its type is one that Change cannot alter,
 * which fails the test by name.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Flipside.Tests.HouseRules;

/// <summary>
/// Every mutable static of the game goes back to its program-start value in GameStatics.ResetAll:
/// a fresh copy of the game assembly gives the program-start values, every static is then
/// changed, reset, and compared.
/// </summary>
public class StaticResetTests
{
    [Fact]
    public void ResetAllRestoresEveryMutableStaticOfTheGame()
    {
        var alc = new AssemblyLoadContext("fresh-game", isCollectible: true);
        try
        {
            // Types of this copy differ from those the test project compiles against, so the game
            // is reached by reflection only. Framework types such as Vector3 are shared, which is
            // why the type checks further down work.
            var game = alc.LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, "Flipside.Game.dll"));
            var fields = MutableStatics(game).ToList();
            Assert.NotEmpty(fields);
            // Reading a static field first runs its type's initializer, so these are program-start
            // values. Snapshot copies collections into new lists; keeping the references would let
            // the later changes alter the baseline too.
            var start = fields.ToDictionary(f => f, f => Snapshot(f.GetValue(null)));

            var untouched = new List<string>();
            foreach (var f in fields)
            {
                if (!Change(f)) untouched.Add(Name(f));
            }
            // A static left unchanged would pass the comparison even if ResetAll forgot it, so it
            // counts as a failure here.
            Assert.True(untouched.Count == 0, "teach this test to change: " + string.Join(", ", untouched));

            game.GetType("Flipside.Game.GameStatics", throwOnError: true)!.GetMethod("ResetAll")!.Invoke(null, null);

            var notReset = fields.Where(f => !SameValue(start[f], Snapshot(f.GetValue(null)))).Select(Name).ToList();
            Assert.True(notReset.Count == 0, "GameStatics.ResetAll leaves these changed: " + string.Join(", ", notReset));
        }
        finally
        {
            alc.Unload();
        }
    }

    static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    /// <summary>
    /// Static fields a game class can change: not constants, and read-only ones only when they
    /// hold a growable collection (a read-only array is a table, such as the level chains).
    /// </summary>
    static IEnumerable<FieldInfo> MutableStatics(Assembly game)
    {
        foreach (var t in game.GetTypes())
        {
            // Compiler-generated types hold things like cached lambdas, and the statics of an open
            // generic type cannot be read without type arguments. Only the type is tested, so the
            // backing field of a static auto-property is still included.
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.ContainsGenericParameters) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                if (f.IsInitOnly && !IsCollection(f.FieldType)) continue;
                yield return f;
            }
        }
    }

    /// <summary>
    /// Strings and arrays are enumerable too but cannot grow, so they are ruled out by name.
    /// </summary>
    static bool IsCollection(Type t) => t != typeof(string) && !t.IsArray && typeof(IEnumerable).IsAssignableFrom(t);

    /// <summary>Changes the field (or the collection it holds); false when the test does not know how.</summary>
    static bool Change(FieldInfo f)
    {
        var value = f.GetValue(null);
        // A read-only field cannot be given another object, so its collection is changed in place.
        // A List of int, for example, gains the item 7.
        if (f.IsInitOnly)
        {
            switch (value)
            {
                case IList l when !l.IsFixedSize && !l.IsReadOnly:
                    l.Add(Different(null, ElementType(l.GetType())));
                    return true;
                case IDictionary d when !d.IsReadOnly:
                    var args = d.GetType().GetGenericArguments();
                    // The key is built from null, so a string key becomes "-changed" and a
                    // Dictionary from string to int gains "-changed" with the value 7.
                    d[Different(null, args[0])!] = Different(null, args[1]);
                    return true;
                case null:
                    return true; // nothing in it to change
                default:
                    // Collections such as HashSet implement neither interface matched above, so
                    // Add is found by name. With no one-argument Add, the field passes only if
                    // there is no Clear either; a Queue, which has Clear but no Add, is reported.
                    var clear = value.GetType().GetMethod("Clear", Type.EmptyTypes);
                    var add = value.GetType().GetMethods().FirstOrDefault(m => m.Name == "Add" && m.GetParameters().Length == 1);
                    if (add == null) return clear == null;
                    add.Invoke(value, [Different(null, add.GetParameters()[0].ParameterType)]);
                    return true;
            }
        }
        var changed = Different(value, f.FieldType);
        // Different may hand back an equal value, such as null for a null field of an interface
        // type; false then puts the field on the list of untouched ones.
        if (SameValue(Snapshot(value), Snapshot(changed))) return false;
        f.SetValue(null, changed);
        return true;
    }

    static Type ElementType(Type t) => t.IsGenericType ? t.GetGenericArguments()[0] : typeof(object);

    /// <summary>A value of <paramref name="type"/> unlike <paramref name="value"/>.</summary>
    static object? Different(object? value, Type type)
    {
        // A nullable that holds a value becomes null, and an empty one gets a changed inner value:
        // an empty int? becomes 7.
        if (Nullable.GetUnderlyingType(type) is { } inner) return value == null ? Different(null, inner) : null;
        if (type == typeof(bool)) return !(bool)(value ?? false);
        if (type == typeof(int)) return (int)(value ?? 0) + 7;
        if (type == typeof(long)) return (long)(value ?? 0L) + 7;
        if (type == typeof(float)) return (float)(value ?? 0f) + 1.5f;
        if (type == typeof(double)) return (double)(value ?? 0.0) + 1.5;
        if (type == typeof(string)) return (string?)value + "-changed";
        if (type.IsEnum)
        {
            var all = Enum.GetValues(type);
            // Takes the first defined member unlike the current one; the cast below is reached
            // only when there is no such member.
            foreach (var v in all) if (!v.Equals(value)) return v;
            return Enum.ToObject(type, Convert.ToInt64(value) + 1);
        }
        if (type == typeof(Vector2)) return (Vector2)(value ?? Vector2.Zero) + Vector2.One;
        if (type == typeof(Vector3)) return (Vector3)(value ?? Vector3.Zero) + Vector3.One;
        if (type == typeof(Quaternion)) return Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0) * (Quaternion)(value ?? Quaternion.Identity);
        // One element longer is enough, since SameValue compares counts first.
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, value is Array a ? a.Length + 1 : 1);
        if (type.IsValueType)
        {
            var box = value ?? Activator.CreateInstance(type)!;
            var field = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).FirstOrDefault(x => x.FieldType.IsPrimitive);
            if (field == null) return box;
            field.SetValue(box, Different(field.GetValue(box), field.FieldType));
            return box;
        }
        // From here on the type is a reference type, so null differs from whatever object is
        // there.
        if (value != null) return null;
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
        {
            // Builds a delegate of the exact type that ignores its arguments and returns the
            // default of its return type.
            var invoke = type.GetMethod("Invoke")!;
            var args = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
            return System.Linq.Expressions.Expression.Lambda(type, System.Linq.Expressions.Expression.Default(invoke.ReturnType), args).Compile();
        }
        if (type.IsAbstract || type.IsInterface) return null;
        // No constructor runs, so making the object has no side effects on the statics under test.
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>What a value holds, for comparison: collections by their items, other objects by their fields.</summary>
    static object? Snapshot(object? v) => v switch
    {
        null or string or ValueType => v,
        IEnumerable e => e.Cast<object?>().Select(Snapshot).ToList(),
        _ => new Fields(v.GetType(), v.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Select(x => x.GetValue(v)).ToList()),
    };

    /// <summary>
    /// Field values are kept as they are, not snapshotted further. SameValue walks the list itself,
    /// because the record's own equality would compare the two lists by reference.
    /// </summary>
    sealed record Fields(Type type, List<object?> values);

    /// <summary>
    /// Counts are compared before Zip, which stops at the shorter list and would miss an added
    /// item. Order matters, and anything that is neither a list nor Fields falls to Equals.
    /// </summary>
    static bool SameValue(object? a, object? b) => (a, b) switch
    {
        (null, null) => true,
        (List<object?> x, List<object?> y) => x.Count == y.Count && x.Zip(y).All(p => SameValue(p.First, p.Second)),
        (Fields x, Fields y) => x.type == y.type && x.values.Count == y.values.Count && x.values.Zip(y.values).All(p => Equals(p.First, p.Second)),
        _ => Equals(a, b),
    };
}
