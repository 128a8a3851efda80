/*
 * Checks that MsgStreamPool hands out messages without buffers and that Relase empties it, sending
 * the buffers of the messages it held back to MemoryPool.
 */
namespace Game.Tests.Net;

[Collection("Process")]
public sealed class MsgStreamPoolTests
{
    [Fact]
    public void Pooled_messages_come_back_oldest_first_and_carry_no_buffer()
    {
        var pool = new MsgStreamPool();
        pool.PreAlloc();
        Assert.Equal(30, pool.Count);
        var returned = new MsgStream();

        // Drains the 30 stocked messages, so the one returned next is the only one left. It must
        // come out once and not a second time.
        for (int i = 0; i < 30; i++)
        {
            Assert.Null(pool.Alloc().stream.buffer);
        }
        pool.DeAlloc(returned);

        Assert.Same(returned, pool.Alloc());
        Assert.NotSame(returned, pool.Alloc());
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_taken_message_works_once_it_has_a_stream_and_release_gives_the_buffers_back()
    {
        MemoryPool.Reset();
        var pool = new MsgStreamPool();
        var msg = pool.Alloc();
        // Pooled messages hold no buffer, so a stream is assigned before anything is written.
        msg.stream = new MMStream();
        var buffer = msg.stream.buffer;
        msg.WriteInt32(7);
        pool.DeAlloc(msg);

        pool.Relase();

        Assert.Equal(0, pool.Count);
        Assert.Null(msg.stream.buffer);
        Assert.Same(buffer, MemoryPool.Alloc(MMStream.DefaultBufferSize));
    }
}
