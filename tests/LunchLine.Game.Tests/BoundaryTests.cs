using System.Reflection;

namespace LunchLine.Game.Tests;

/// <summary>
/// The game and the platform speak to the service only through its wire contract: the service's core, its
/// stores and their database drivers stay with the hosts that run the service.
/// </summary>
public sealed class BoundaryTests
{
    private static readonly string[] ServiceSide = ["LunchLine.Backend", "LunchLine.Backend.Postgres", "LunchLine.Server", "Microsoft.Data.Sqlite", "Npgsql"];

    public static readonly TheoryData<string> ClientAssemblies = new() { "LunchLine.Game", "LunchLine.Platform" };

    [Theory]
    [MemberData(nameof(ClientAssemblies))]
    public void The_game_and_the_platform_reference_no_part_of_the_service(string assembly)
    {
        var reached = ReferencesOf(Assembly.Load(assembly));

        Assert.Contains("LunchLine.Backend.Contract", reached);
        Assert.Empty(reached.Intersect(ServiceSide, StringComparer.Ordinal).Order(StringComparer.Ordinal));
    }

    /// <summary>Every assembly <paramref name="root"/> reaches, following our own assemblies' references.</summary>
    internal static HashSet<string> ReferencesOf(Assembly root)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<AssemblyName>(root.GetReferencedAssemblies());
        while (pending.TryPop(out var name))
        {
            if (name.Name is not { } simple || !seen.Add(simple) || !simple.StartsWith("LunchLine.", StringComparison.Ordinal))
                continue;
            foreach (var reference in Assembly.Load(name).GetReferencedAssemblies())
                pending.Push(reference);
        }
        return seen;
    }
}
