using Lanekeep.Engine.Storage;

namespace Lanekeep.Engine.Tests.Storage;

public class WriterVersionTests
{
    [Theory]
    [InlineData("0.5.0", "0.5.0", false)]
    [InlineData("0.5.1", "0.5.0", true)]
    [InlineData("0.4.9", "0.5.0", false)]
    [InlineData("0.10.0", "0.9.0", true)]      // numbers, not text
    [InlineData("1.0", "0.9.9", true)]
    [InlineData("0.6.0-beta+3f2a", "0.6.0", false)]
    [InlineData("banana", "0.5.0", false)]     // no version at all: a damaged row, not a newer game
    [InlineData("", "0.5.0", false)]
    public void A_save_is_newer_only_by_its_numbers(string written, string running, bool newer) =>
        Assert.Equal(newer, WriterVersion.IsNewer(written, running));
}
