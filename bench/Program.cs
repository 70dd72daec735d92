/*
 * Runs benchmarks by name from the command line, finding them by reflection over this assembly, so
 * a new one needs only the attribute on a static parameterless method.
 */
using System.Reflection;

namespace Marbleton.Bench;

/// <summary>Marks a static method <c>void Run()</c> as the benchmark of that name.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchmarkAttribute : Attribute
{
    public string Name { get; }
    public BenchmarkAttribute(string name) { Name = name; }
}

public static class Program
{
    public static int Main(string[] args)
    {
        // Private methods count too; two benchmarks sharing a name make ToDictionary throw before
        // anything runs.
        var all = typeof(Program).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Select(m => (m, a: m.GetCustomAttribute<BenchmarkAttribute>()))
            .Where(x => x.a is not null)
            .ToDictionary(x => x.a!.Name, x => x.m);
        if (args.Length == 0 || !(args[0] == "all" || all.ContainsKey(args[0])))
        {
            Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- NAME|all");
            Console.Error.WriteLine("benchmarks: " + string.Join(", ", all.Keys.Order()));
            return 2;
        }
        var names = args[0] == "all" ? all.Keys.Order().ToList() : new List<string> { args[0] };
        // Static and parameterless, hence both nulls; an exception inside a benchmark surfaces as
        // TargetInvocationException and stops the remaining names.
        foreach (var n in names) all[n].Invoke(null, null);
        return 0;
    }
}
