/*
 * Overwrites one file with the rendered report; without an argument, the root is the nearest
 * folder, from the working directory upwards, that holds Cindrel.slnx.
 */
using Cindrel.PuzzleReport;

// Writes the puzzle report; the path defaults to docs/puzzles.md at the repository root.
var path = args.Length > 0 ? args[0] : Path.Combine(FindRoot(), "docs", "puzzles.md");
// A bare file name has no folder part, so the path is made absolute first.
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
File.WriteAllText(path, Report.Render());
Console.WriteLine($"wrote {path}");

static string FindRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Cindrel.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new DirectoryNotFoundException("run inside the repository, or pass the report's path");
}
