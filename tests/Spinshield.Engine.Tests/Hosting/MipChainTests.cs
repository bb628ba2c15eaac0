/*
 * Checks the level count of a mip chain and the bytes of one small chain, which Build returns as a
 * single native block, largest level first.
 */
using System.Runtime.InteropServices;
using Spinshield.Engine.Hosting;

namespace Spinshield.Engine.Tests.Hosting;

public sealed unsafe class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 3)]
    [InlineData(270, 480, 9)]
    public void Has_a_level_for_every_halving_down_to_one_texel(int width, int height, int levels) =>
        Assert.Equal(levels, MipChain.Levels(width, height));

    [Fact]
    public void Each_level_is_the_average_of_the_four_texels_above_it()
    {
        // 4 × 2, two bytes a texel: a left half of 0 / 200 and a right half of 100 / 40.
        var level0 = new byte[]
        {
            0, 200, 0, 200, 100, 40, 100, 40,
            0, 200, 0, 200, 100, 40, 100, 40,
        };
        var block = MipChain.Build(level0, 4, 2, 2);
        try
        {
            var all = new ReadOnlySpan<byte>(block, MipChain.Size(4, 2, 2));
            // The levels are 4 × 2, 2 × 1 and 1 × 1 texels at two bytes each.
            Assert.Equal(16 + 4 + 2, all.Length);
            Assert.Equal(level0, all[..16].ToArray());
            Assert.Equal(new byte[] { 0, 200, 100, 40 }, all.Slice(16, 4).ToArray());
            // Each channel is averaged apart: (0 + 100) / 2 = 50 and (200 + 40) / 2 = 120.
            Assert.Equal(new byte[] { 50, 120 }, all.Slice(20, 2).ToArray());
        }
        finally
        {
            // The caller owns the block, so it is freed even when an assertion throws.
            NativeMemory.Free(block);
        }
    }
}
