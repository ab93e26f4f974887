namespace Tarnwick.Game.Tests.Startup;

public class PatchWindowTextTests
{
    [Theory]
    [InlineData(1L, "0.1")]
    [InlineData(104857L, "0.1")]
    [InlineData(104858L, "0.2")]
    [InlineData(1048576L, "1.0")]
    [InlineData(1048577L, "1.1")]
    [InlineData(36L << 20, "36.0")]
    public void The_room_a_full_disk_asks_for_is_rounded_up_to_a_tenth_of_a_megabyte(long bytes, string megabytes) =>
        Assert.Equal(megabytes, PatchWindow.NeededMegabytes(bytes));
}
