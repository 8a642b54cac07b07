using Cindrel.Desktop.Rendering;

namespace Cindrel.Tests.Rendering;

/// <summary>
/// Pixel buffers come from the C heap when small and from mappings of their own when big: every
/// byte of either can be written and read back, a shrunk buffer keeps what it held, whether it
/// stays on the side of the threshold it began on or drops below it, and freeing nothing is allowed.
/// </summary>
public sealed unsafe class NativeHeapTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4096, 1000)]
    [InlineData(128 * 1024 - 1, 64 * 1024)]
    [InlineData(128 * 1024, 128 * 1024)]
    [InlineData(1200 * 660 * 4, 1200 * 660)]
    [InlineData(1200 * 660 * 4, 5000)]
    [InlineData(640 * 610 * 4, 640 * 610 * 4 - 1)]
    public void BuffersHoldTheirBytesThroughAShrink(int length, int kept)
    {
        var data = NativeHeap.Alloc((nuint)length);
        try
        {
            for (var i = 0; i < length; i++)
            {
                data[i] = (byte)(i * 31);
            }
            data = NativeHeap.Shrink(data, (nuint)kept);
            for (var i = 0; i < kept; i++)
            {
                Assert.Equal((byte)(i * 31), data[i]);
            }
            // The part kept is still writable to its last byte.
            data[kept - 1] = 7;
            Assert.Equal(7, data[kept - 1]);
        }
        finally
        {
            NativeHeap.Free(data);
        }
    }

    [Fact]
    public void FreeingNothingIsANoOp() => NativeHeap.Free(null);
}
