/*
 * Checks that the sprites listed by RigLibrary have atlas regions of the expected world size, to
 * three decimals, so redrawn art cannot silently misfit its rig.
 */
using Lanekeep.Game.Rigs;

namespace Lanekeep.Desktop.Tests.Art;

[Collection("atlas")]
public sealed class RigArtTests(AtlasFixture fx)
{
    [Fact]
    public void Every_rig_part_is_in_the_atlas_at_the_size_the_rig_expects()
    {
        foreach (var (sprite, size) in RigLibrary.SpriteSizes())
        {
            Assert.True(fx.Atlas.TryGet(sprite, out var r), sprite);
            Assert.Equal(r.WorldWidth, size.X, 3);
            Assert.Equal(r.WorldHeight, size.Y, 3);
        }
    }
}
