/*
 * Searches two assemblies by reflection, the one with World and the one with GameBehaviour, for
 * static fields that can be reassigned or whose value can be changed. The test filters types and
 * fields, then hands each remaining value to Writable, which returns a reason or null. Faults are
 * collected and asserted once at the end, so one run reports them together.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Tests.Core;

/// <summary>
/// Two worlds never share anything that can change: every static field of the engine and the game
/// is read-only and holds a value nobody can write to.
/// </summary>
public class StaticStateTests
{
    /// <summary>
    /// Using typeof also loads both assemblies, which the AppDomain lookup in the test depends on.
    /// </summary>
    public static TheoryData<string> Assemblies => new() { typeof(World).Assembly.GetName().Name!, typeof(GameBehaviour).Assembly.GetName().Name! };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_static_field_can_be_written(string assemblyName)
    {
        var assembly = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assemblyName);
        var faults = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            // Lambda caches and constant-data holders the compiler makes are not state of ours.
            if (IsCompilerMade(type) || type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                var name = $"{type.FullName}.{field.Name}";
                if (!field.IsInitOnly) { faults.Add($"{name} is not read-only"); continue; }
                // A read-only field of a plain struct cannot be altered in place. Generic structs
                // go on, because they may be collections.
                if (field.FieldType.IsValueType && !field.FieldType.IsGenericType) continue;
                var value = field.GetValue(null);
                // Strings and delegates are immutable, and a read-only null stays null.
                if (value is null or string or Delegate) continue;
                if (Writable(value) is { } why) faults.Add($"{name}: {why}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static bool IsCompilerMade(Type type)
    {
        // Walks outwards because a type nested in a generated one may carry no mark itself.
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) return true;
        return false;
    }

    private static string? Writable(object value)
    {
        var type = value.GetType();
        // Must come before the collection check: an array reports IsReadOnly as true through
        // ICollection<T> and would pass there.
        if (type.IsArray) return "an array can be written";
        var collection = type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));
        // A List<T> answers false and is reported; a ReadOnlyCollection<T> answers true and goes
        // on to the member checks.
        if (collection != null && collection.GetProperty(nameof(ICollection<int>.IsReadOnly))!.GetValue(value) is false)
            return $"a {type.Name} can be changed";
        if (type.IsValueType) return null;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsInitOnly) return $"its field {f.Name} can be set";
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (p.SetMethod is { IsPublic: true } set && !IsInitOnly(set)) return $"its property {p.Name} can be set";
        return null;
    }

    /// <summary>
    /// Reflection shows an init accessor as a public setter; only the IsExternalInit modifier on
    /// its return type tells them apart.
    /// </summary>
    private static bool IsInitOnly(MethodInfo setter) =>
        setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit));
}
