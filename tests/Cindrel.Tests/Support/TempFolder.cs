/*
 * Gives a test its own folder on disk, created by the constructor and deleted on disposal.
 */
namespace Cindrel.Tests.Support;

/// <summary>A fresh folder under the system temp folder, removed with everything in it.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // Twelve hex digits of a new GUID keep parallel tests apart. System.IO.Path is spelled out
        // because the Path property hides it here.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cindrel-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Only builds the path; nothing is created.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            // Read-only files would block deletion on Windows, so attributes are reset first. A
            // failed cleanup leaves the folder behind without failing the test.
            foreach (var f in Directory.EnumerateFileSystemEntries(Path, "*", SearchOption.AllDirectories))
            {
                System.IO.File.SetAttributes(f, FileAttributes.Normal);
            }
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
