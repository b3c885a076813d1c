using System.Text.Json;
using System.Text.RegularExpressions;

namespace Canvasbeat.App.Tests.Package;

/// <summary>What a release's copyright file leaves out of what the release ships.</summary>
public static class CopyrightFile
{
    /// <summary>The packages in the program's deps file that no "NuGet:" line of the copyright file names.</summary>
    public static List<string> UnnamedPackages(string copyright, string depsJson)
    {
        var named = Regex.Matches(copyright, @"^(?:Comment:)? NuGet: (.*)$", RegexOptions.Multiline)
            .SelectMany(m => m.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToHashSet();
        using var deps = JsonDocument.Parse(depsJson);
        var shipped = deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() != "project")
            .Select(l => l.Name.Split('/')[0]).ToList();
        Assert.NotEmpty(shipped);
        return shipped.Where(p => !named.Contains(p)).ToList();
    }
}
