using System.Diagnostics;

namespace Cindrel.Tests.EndToEnd;

// Publishing builds the same projects as the end-to-end fixture does, so the two never overlap.
[Collection(Window.WindowCollection.Name)]
public sealed class PublishTests
{
    [Theory]
    [InlineData("win-x64", "Cindrel.exe")]
    [InlineData("osx-arm64", "Cindrel")]
    public async Task The_release_build_publishes_as_one_self_contained_file_for(string rid, string file)
    {
        var output = Directory.CreateTempSubdirectory("cindrel-publish-" + rid + "-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[]
            {
                "publish", Path.Combine(Root(), "src", "Cindrel.Desktop", "Cindrel.Desktop.csproj"), "-c", "Release", "-r", rid,
                "--self-contained", "-p:PublishSingleFile=true", "-p:IncludeNativeLibrariesForSelfExtract=true", "-o", output,
            })
            {
                start.ArgumentList.Add(a);
            }
            using var p = Process.Start(start)!;
            var log = p.StandardOutput.ReadToEndAsync();
            var err = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromMinutes(10)).Token);
            Assert.True(p.ExitCode == 0, await log + await err);
            // One program file: the runtime and the native raylib and SQLite libraries travel inside it.
            var programs = Directory.GetFiles(output).Where(f => !f.EndsWith(".pdb", StringComparison.Ordinal)).Select(Path.GetFileName).ToList();
            Assert.Equal([file], programs);
            Assert.True(new FileInfo(Path.Combine(output, file)).Length > 20_000_000, "the file carries the runtime");
        }
        finally
        {
            Directory.Delete(output, recursive: true);
        }
    }

    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cindrel.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The tests run outside the repository");
    }
}
