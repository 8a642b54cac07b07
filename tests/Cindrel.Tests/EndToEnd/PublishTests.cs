using Cindrel.Tests.Support;

namespace Cindrel.Tests.EndToEnd;

// Publishing builds the same projects as the end-to-end fixture does, so the two never overlap.
[Collection(Window.WindowCollection.Name)]
public sealed class PublishTests
{
    [Theory]
    [InlineData("win-x64", "Cindrel.exe")]
    [InlineData("osx-arm64", "Cindrel")]
    public void The_release_build_publishes_as_one_self_contained_file_for(string rid, string file)
    {
        var output = Directory.CreateTempSubdirectory("cindrel-publish-" + rid + "-").FullName;
        try
        {
            var problem = Repository.Publish(rid, output);
            Assert.True(problem is null, problem);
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
}
