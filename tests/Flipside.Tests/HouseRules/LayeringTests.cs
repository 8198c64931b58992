/*
 * Checks what NuGet restored for a project rather than its source: it finds the repository root,
 * opens the project's obj/project.assets.json and, in each target framework, looks for a real
 * compile-time assembly from the named package. A project has to be restored first, since a
 * missing assets file throws.
 */
using System.Text.Json;

namespace Flipside.Tests.HouseRules;

/// <summary>Only the platform compiles against Jitter2 and only the desktop against Raylib (the runner neither): the packages' compile assets do not flow on.</summary>
public class LayeringTests
{
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Flipside.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Flipside.sln not found above " + AppContext.BaseDirectory);
    }

    [Theory]
    [InlineData("src/game", "Jitter2")]
    [InlineData("src/game", "Raylib-cs")]
    [InlineData("src/content", "Jitter2")]
    [InlineData("src/content", "Raylib-cs")]
    [InlineData("src/platform", "Raylib-cs")]
    [InlineData("src/run", "Jitter2")]
    [InlineData("src/run", "Raylib-cs")]
    public void AProjectCannotCompileAgainstAnotherLayersPackage(string project, string package)
    {
        using var assets = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(RepoRoot(), project, "obj", "project.assets.json")));
        foreach (var target in assets.RootElement.GetProperty("targets").EnumerateObject())
        {
            foreach (var lib in target.Value.EnumerateObject())
            {
                // Keys read name/version, so the slash ties the match to the whole package id and
                // a longer name with the same beginning is passed over.
                if (!lib.Name.StartsWith(package + "/", StringComparison.Ordinal)) continue;
                if (!lib.Value.TryGetProperty("compile", out var compile)) continue;
                // NuGet lists the placeholder "_._" where a package gives nothing to compile
                // against, so a package present only at run time passes.
                foreach (var file in compile.EnumerateObject())
                    Assert.True(file.Name.EndsWith("/_._", StringComparison.Ordinal), $"{project} compiles against {package} ({file.Name})");
            }
        }
    }
}
