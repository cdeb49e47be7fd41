using ClinicRounds.Backend;
using Xunit;

namespace ClinicRounds.Tests.Backend;

public sealed class LitShaderTests
{
    // A mirrored (negative-scale) object is drawn with its front faces culled, so the faces seen wind backwards while
    // their normals point out. A shader that turned the normal round for back-facing triangles lit such an object
    // from the wrong side, sky below and sun opposite; the normal alone says which way a lit surface looks.
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void No_variant_turns_the_normal_by_the_triangle_s_facing(bool fast, bool instanced, bool textured)
    {
        foreach (int lamps in fast ? new[] { 0, 1, 2 } : new[] { 0 })
        {
            var (vertex, fragment) = Shaders.Lit(fast, instanced, textured, lamps);
            Assert.DoesNotContain("gl_FrontFacing", vertex + fragment);
        }
    }
}
