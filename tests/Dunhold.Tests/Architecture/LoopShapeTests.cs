using System.Numerics;
using System.Reflection;

namespace Dunhold.Tests.Architecture;

/// <summary>
/// The shape of loop that the runtime's move of a running method to optimised code (on-stack
/// replacement) corrupts on Microsoft.NETCore.App 10.0.12: a struct enumerator whose current item
/// is a value ending in a <see cref="Vector3"/> (a <c>foreach</c> over a <c>List&lt;(Vector3, Vector3)&gt;</c>).
/// The move writes the item's last Vector3 as sixteen bytes, four past the enumerator, into the
/// local beside it. None of the game's code, nor the tests', may hold such an enumerator; loop over
/// such a list by index or over its span instead (<c>CollectionsMarshal.AsSpan</c>).
/// </summary>
public sealed class LoopShapeTests
{
    // The fault's reproduction, kept on purpose and run only in a child process (LongLoopTests).
    private static readonly string[] Kept = ["Dunhold.Tests.Platform.Hosting.LongLoopTests.WalkTheSquadForeachOverTheList"];

    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static readonly TheoryData<string> Assemblies = new()
    {
        typeof(Dunhold.Platform.Hosting.Engine).Assembly.GetName().Name!,
        typeof(Dunhold.Game.Common.SceneIndex).Assembly.GetName().Name!,
        "dunhold",
        typeof(LoopShapeTests).Assembly.GetName().Name!,
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void NoMethodEnumeratesValuesEndingInAVector3(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in Types(assembly))
        foreach (var method in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
        {
            IList<LocalVariableInfo> locals;
            try { locals = method.GetMethodBody()?.LocalVariables ?? []; }
            catch (Exception e) when (e is BadImageFormatException or TypeLoadException or FileNotFoundException) { continue; }
            foreach (var local in locals)
                if (HazardousEnumerator(local.LocalType) is { } item && !Kept.Contains($"{type.FullName}.{method.Name}"))
                    found.Add($"{type.FullName}.{method.Name}: a foreach over {item.Name} values");
        }
        Assert.True(found.Count == 0, "enumerators of values ending in a Vector3 (loop by index or over the span):\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData(typeof(List<(Vector3, Vector3)>.Enumerator), true)]
    [InlineData(typeof(List<(float, Vector3)>.Enumerator), true)]
    [InlineData(typeof(HashSet<(int, Vector3)>.Enumerator), true)]
    [InlineData(typeof(List<(Vector3, float)>.Enumerator), false)]
    [InlineData(typeof(List<Vector3>.Enumerator), false)]
    [InlineData(typeof(List<string>.Enumerator), false)]
    [InlineData(typeof((Vector3, Vector3)), false)]
    public void TheCheckTellsTheShapeApart(Type local, bool hazardous) =>
        Assert.Equal(hazardous, HazardousEnumerator(local) is not null);

    /// <summary>The item type when <paramref name="local"/> is a struct enumerator of values ending in a Vector3.</summary>
    private static Type? HazardousEnumerator(Type local)
    {
        if (local.IsByRef) local = local.GetElementType()!;
        if (!local.IsValueType || !typeof(System.Collections.IEnumerator).IsAssignableFrom(local)) return null;
        var item = local.GetProperty("Current", BindingFlags.Public | BindingFlags.Instance)?.PropertyType;
        return item is { IsValueType: true } && item != typeof(Vector3) && EndsInVector3(item, depth: 0) ? item : null;
    }

    private static bool EndsInVector3(Type type, int depth)
    {
        if (type == typeof(Vector3)) return true;
        if (depth > 4 || !type.IsValueType || type.IsPrimitive || type.IsEnum) return false;
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (fields.Length == 0) return false;
        // Sequential layout: the last declared field is the last in memory.
        return EndsInVector3(fields.OrderBy(f => f.MetadataToken).Last().FieldType, depth + 1);
    }

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
