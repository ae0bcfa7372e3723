/*
 * Reads the dependency manifest beside the test binary to check which libraries the desktop app is
 * built with.
 */
using System.Text.Json.Nodes;

namespace LunchLine.EndToEnd.Tests.Desktop;

public sealed class ShippedPartsTests
{
    [Fact]
    public void The_desktop_ships_the_embedded_service_and_no_part_of_the_PostgreSQL_engine()
    {
        var deps = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "LunchLine.Desktop.deps.json")))!;
        // Keys have the form name/version, so cutting at the slash leaves the bare name that the
        // assertions compare.
        var libraries = deps["libraries"]!.AsObject().Select(p => p.Key[..p.Key.IndexOf('/', StringComparison.Ordinal)]).ToList();

        Assert.Contains("LunchLine.Backend", libraries);
        Assert.DoesNotContain(libraries, l => l is "Npgsql" or "LunchLine.Backend.Postgres" or "LunchLine.Server");
    }
}
