using System.Reflection;

namespace Vorn.Bench;

/// <summary>Marks a static method <c>int Run(string[] args)</c> as a named measurement.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MeasurementAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>
/// Runs one named measurement, or lists them: <c>dotnet run -c Release --project bench/Bench -- name [args]</c>.
/// Each measurement prints its own figures.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Select(m => (m, a: m.GetCustomAttribute<MeasurementAttribute>()))
            .Where(x => x.a != null)
            .ToDictionary(x => x.a.Name, x => x.m, StringComparer.OrdinalIgnoreCase);
        if (args.Length == 0 || !all.TryGetValue(args[0], out var run))
        {
            Console.WriteLine("measurements: " + string.Join(", ", all.Keys.Order()));
            return args.Length == 0 ? 0 : 2;
        }
        return (int)run.Invoke(null, new object[] { args[1..] });
    }
}
