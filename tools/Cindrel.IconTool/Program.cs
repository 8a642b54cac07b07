using Cindrel.IconTool;

// Paints the game's icon into the files the packages carry: tools/package.sh runs this at build time.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("Usage: Cindrel.IconTool OUTPUT-FOLDER");
    Console.Error.WriteLine("  writes hicolor/NxN/apps/" + IconFiles.AppId + ".png, " + IconFiles.AppId + ".ico and " + IconFiles.AppId + ".icns");
    return 2;
}
foreach (var file in IconFiles.WriteAll(args[0]))
{
    Console.WriteLine(file);
}
return 0;
