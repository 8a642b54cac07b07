/*
 * Reads icon and version resources straight from an executable's bytes. Read walks the resource
 * tree and returns each leaf's data; callers pick entries by the type constants and pass the bytes
 * to Group or FixedFileVersion for decoding.
 */
using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace Cindrel.Tests.Packaging;

/// <summary>
/// The Win32 resources of a Windows executable, as Explorer reads them: the .rsrc directory tree
/// of type, name and language, flattened to (type, id) and the bytes of each entry.
/// </summary>
internal static class PeResources
{
    public const int Icon = 3;
    public const int GroupIcon = 14;
    public const int Version = 16;

    public static List<(int Type, int Id, byte[] Data)> Read(string path)
    {
        var image = File.ReadAllBytes(path);
        using var pe = new PEReader(new MemoryStream(image));
        var directory = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(directory.Size > 0, "the executable has a resource section");
        // Turns a memory address into a file position: in a section loaded at 0x5000 and stored at
        // 0x3200, 0x5010 becomes 0x3210.
        int Offset(int rva)
        {
            var section = pe.PEHeaders.SectionHeaders.Single(s => rva >= s.VirtualAddress && rva < s.VirtualAddress + Math.Max(s.VirtualSize, s.SizeOfRawData));
            return rva - section.VirtualAddress + section.PointerToRawData;
        }
        var root = Offset(directory.RelativeVirtualAddress);
        var found = new List<(int, int, byte[])>();
        // Positions in the tree are relative to the resource root. Each directory has a 16-byte
        // header, with its two entry counts at 12 and 14, followed by 8-byte entries.
        void Walk(int at, int depth, int type, int id)
        {
            var named = BinaryPrimitives.ReadUInt16LittleEndian(image.AsSpan(root + at + 12));
            var numbered = BinaryPrimitives.ReadUInt16LittleEndian(image.AsSpan(root + at + 14));
            for (var i = 0; i < named + numbered; i++)
            {
                var entry = root + at + 16 + (8 * i);
                var name = (int)(BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(entry)) & 0x7FFFFFFF);
                var target = BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(entry + 4));
                // Depth 0 gives the type and depth 1 the id. The language below is ignored, so one
                // id in two languages yields two results.
                var (t, n) = depth switch { 0 => (name, 0), 1 => (type, name), _ => (type, id) };
                // The high bit marks a subdirectory; without it the target is a data entry.
                if ((target & 0x80000000) != 0)
                {
                    Walk((int)(target & 0x7FFFFFFF), depth + 1, t, n);
                }
                else
                {
                    // Unlike the tree's own offsets, the data address is relative to the loaded
                    // image, so it needs Offset.
                    var rva = BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(root + (int)target));
                    var size = BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(root + (int)target + 4));
                    found.Add((t, n, image.AsSpan(Offset(rva), size).ToArray()));
                }
            }
        }
        Walk(0, 0, 0, 0);
        return found;
    }

    /// <summary>The (width, icon id) pairs of an icon group; 0 in the byte stands for 256.</summary>
    public static List<(int Size, int IconId)> Group(byte[] group)
    {
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        // Entries are 14 bytes after a 6-byte header, so the second starts at 20; the icon id is
        // in its last two bytes.
        return [.. Enumerable.Range(0, count).Select(i => 6 + (14 * i)).Select(at =>
            (group[at] == 0 ? 256 : group[at], (int)BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(at + 12))))];
    }

    /// <summary>The file version in VS_FIXEDFILEINFO, found by its signature.</summary>
    public static Version FixedFileVersion(byte[] versionInfo)
    {
        var span = versionInfo.AsSpan();
        // The structure is aligned to four bytes, and the bound leaves room for the 16 bytes read.
        for (var at = 0; at + 16 <= span.Length; at += 4)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(span[at..]) == 0xFEEF04BD)
            {
                var ms = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 8)..]);
                var ls = BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 12)..]);
                return new Version((int)(ms >> 16), (int)(ms & 0xFFFF), (int)(ls >> 16), (int)(ls & 0xFFFF));
            }
        }
        throw new Xunit.Sdk.XunitException("the version resource has no fixed file information");
    }
}
