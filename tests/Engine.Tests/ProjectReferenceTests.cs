/*
 * Guards the project layout by reading the build files on disk: only the desktop host may
 * reference the graphics package. The test finds the repository root, lists the project and shared
 * build files below it, and keeps those whose XML names the package.
 */
using System.Xml.Linq;

namespace Drovane.Engine.Tests;

public class ProjectReferenceTests
{
    private const string GraphicsPackage = "Raylib-cs";
    private const string Host = "src/Desktop/Drovane.Desktop.csproj";

    private static string RepoRoot()
    {
        // Climbs from the test's output folder, so the working directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Drovane.sln"))) return dir.FullName;
        throw new InvalidOperationException("Drovane.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Every project and shared MSBuild file that can carry package references, relative to the root.</summary>
    private static IEnumerable<string> ProjectFiles(string root)
    {
        string[] patterns = ["*.csproj", "*.props", "*.targets"];
        foreach (var top in new[] { "src", "tests", "bench" })
        {
            var dir = Path.Combine(root, top);
            if (!Directory.Exists(dir)) continue;
            foreach (var pattern in patterns)
            foreach (var file in Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                // Compares whole path segments below the root, so build output is skipped but a
                // folder merely containing "obj" in its name is not.
                if (!rel.Split('/').Any(part => part is "bin" or "obj")) yield return rel;
            }
        }
        foreach (var shared in new[] { "Directory.Build.props", "Directory.Build.targets" })
            if (File.Exists(Path.Combine(root, shared))) yield return shared;
    }

    private static bool ReferencesGraphics(string path) =>
        XDocument.Load(path).Descendants()
            .Where(e => e.Name.LocalName == "PackageReference")
            .Any(e => string.Equals((string?)e.Attribute("Include") ?? (string?)e.Attribute("Update"), GraphicsPackage, StringComparison.OrdinalIgnoreCase));

    [Fact]
    public void Only_the_desktop_host_references_the_graphics_package()
    {
        var root = RepoRoot();
        var files = ProjectFiles(root).ToList();
        Assert.Contains(Host, files);

        var referencing = files.Where(f => ReferencesGraphics(Path.Combine(root, f))).ToList();

        Assert.Equal(new[] { Host }, referencing);
    }
}
