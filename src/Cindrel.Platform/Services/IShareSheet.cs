namespace Cindrel.Platform;

/// <summary>Hands one file to the system's sharing, with a subject and a text. No result comes back.</summary>
public interface IShareSheet
{
    void Share(string filePath, string subject, string text);
}
