/*
 * Checks which announcements fill the shared PublicData ticket, and that a rejected or destroyed
 * one reads as empty texts and zeros.
 */
namespace Net.Tests.Net;

public sealed class PublicDataTests
{
    /// <summary>
    /// The port must be above 0, while room 0 still counts as a room.
    /// </summary>
    [Theory]
    [InlineData(8200, 12, true)]
    [InlineData(0, 12, false)]
    [InlineData(-1, 12, false)]
    [InlineData(8200, -1, false)]
    [InlineData(8200, 0, true)]
    public void AnAnnouncementFillsTheTicketOnlyWithAPortAndARoom(int port, long vid, bool taken)
    {
        using var host = new Host();

        // 4,000,000,001 is beyond the int range, so the room_rid text would come out wrong if it
        // passed through an int.
        Assert.Equal(taken, PublicData.ins.Fill("127.0.0.1", port, vid, 4_000_000_001, 55));

        var ticket = PublicData.GetInstance();
        Assert.Equal(taken ? "127.0.0.1" : "", ticket.ip);
        Assert.Equal(taken ? port : 0, ticket.port);
        Assert.Equal(taken ? vid.ToString() : "", ticket.room_vid);
        Assert.Equal(taken ? "4000000001" : "", ticket.room_rid);
        Assert.Equal(taken ? 55 : 0, ticket.token);
    }

    [Fact]
    public void ADestroyedTicketReadsEmptyAndAnEmptyTicketConnectsNowhere()
    {
        using var host = new Host();
        PublicData.ins.Fill("127.0.0.1", 8200, 1, 2, 3);

        PublicData.DestroyInstance();

        // Reading ins after the destroy yields a usable blank ticket, not null.
        var ticket = PublicData.ins;
        Assert.Equal(("", 0, "", 0), (ticket.ip, ticket.port, ticket.room_rid, ticket.token));
        Assert.False(new TcpSocket().Startup(ticket.ip, ticket.port));
        Assert.False(Game.Account.HasLogin);
    }
}
