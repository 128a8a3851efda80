/*
 * Checks the byte storage service from its installer settings down to the bytes in a span:
 * fallbacks, first-fit allocation, merging, reference counts, growth by blocks, byte order and the
 * debug overlay. Most tests add a ByteStorageInstaller to a ServiceScene, step one frame so that
 * the service becomes ready, and then work on the concrete Storage behind IByteStorage. Installer
 * settings must therefore be assigned before that first step. The overlay's picture has one pixel
 * for each minimum-size step of a block, which is how the picture tests turn byte offsets into
 * pixels.
 */
using Framework.Tests.Fixtures;
using Quorvex.Service.ByteStorage;
using Storage = Quorvex.Service.ByteStorage.ByteStorage;

namespace Framework.Tests.ByteStorage;

public sealed class ByteStorageTests
{
    /// <summary>
    /// The buffer size is given in units of 1024 bytes, so 64 makes a block of 65536. The caller
    /// owns the returned scene and has to dispose it.
    /// </summary>
    private static (ServiceScene Scene, Storage Storage) Installed(int bufferKiB = 64, int minSpan = 32, bool showGraph = false)
    {
        var scene = new ServiceScene(showGraph: showGraph);
        var installer = scene.Install<ByteStorageInstaller>();
        installer.BufferSize = bufferKiB;
        installer.MinByteArraySize = minSpan;
        scene.Host.Step();
        return (scene, (Storage)ServiceCenter.GetService<IByteStorage>()!);
    }

    /// <summary>
    /// The picture holds one pixel per span step: 65536 / 32 = 2048 = 64 x 32, and 16384 / 32 = 512
    /// = 32 x 16. In the warned rows a minimum span that cannot divide the block evenly (0, 3, 12,
    /// or 2048 in 1024 bytes) becomes 32 and a valid buffer size is kept. A buffer of 0, -5 or
    /// 2097152 becomes 64; the last would be 2^31 bytes, one more than an int can hold.
    /// </summary>
    [Theory]
    [InlineData(64, 32, 65536, 32, 64, 32, false)]
    [InlineData(16, 32, 16384, 32, 32, 16, false)]
    [InlineData(32, 32, 32768, 32, 32, 32, false)]
    [InlineData(1, 1, 1024, 1, 32, 32, false)]
    [InlineData(2, 2048, 2048, 2048, 1, 1, false)]
    [InlineData(64, 0, 65536, 32, 64, 32, true)]
    [InlineData(64, 3, 65536, 32, 64, 32, true)]
    [InlineData(64, 12, 65536, 32, 64, 32, true)]
    [InlineData(1, 2048, 1024, 32, 8, 4, true)]
    [InlineData(0, 32, 65536, 32, 64, 32, true)]
    [InlineData(2097152, 32, 65536, 32, 64, 32, true)]
    [InlineData(-5, -32, 65536, 32, 64, 32, true)]
    public void InstallerSettingsBecomeTheBlockAndItsPictureOrFallBackToTheDefaultsWithAWarning(
        int bufferKiB, int minSpan, int blockBytes, int usedMinSpan, int width, int height, bool warned)
    {
        using var scene = new ServiceScene();
        var installer = scene.Install<ByteStorageInstaller>();
        installer.BufferSize = bufferKiB;
        installer.MinByteArraySize = minSpan;
        using var log = new LogCapture();
        scene.Host.Step();
        var storage = (Storage)ServiceCenter.GetService<IByteStorage>()!;
        var block = Assert.Single(storage.Blocks);
        block.StartGraph();

        Assert.Equal(blockBytes, block.Size);
        Assert.Equal(usedMinSpan, block.MinSpan);
        Assert.Equal((width, height), (block.GraphWidth, block.GraphHeight));
        Assert.Equal(warned, log.Texts(Platform.LogLevel.Warning).Any(t => t.StartsWith("ByteStorageInstaller:")));
        Assert.Equal(blockBytes, block.FreeBytes);
    }

    /// <summary>
    /// 48 is one and a half steps of 32, and int.MaxValue is odd, so neither can be cut into whole
    /// spans; 12 does not divide 65536.
    /// </summary>
    [Theory]
    [InlineData(65536, 12)]
    [InlineData(65536, 0)]
    [InlineData(48, 32)]
    [InlineData(int.MaxValue, 32)]
    public void ABlockMadeFromSettingsSetDirectlyRefusesImpossibleOnesAndUsesTheDefaults(int blockBytes, int minSpan)
    {
        LogGuard.Expect("ByteBlock: a block of");
        using var host = new Host();
        ByteBlock.BufferSize = blockBytes;
        Storage.MinByteArraySize = minSpan;
        var block = new ByteBlock();
        Assert.Equal((65536, 32), (block.Size, block.MinSpan));
        // A step of 32 turns 33 into 64, which shows that the default is used for allocation and
        // not merely reported.
        Assert.Equal(64, block.Alloc(33)!.Total);
    }

    [Fact]
    public void TheStorageIsHandedOutOnceReadyAndTerminatesWithTheCentre()
    {
        using var scene = new ServiceScene();
        scene.Install<ByteStorageInstaller>();
        // The installer is already attached, but no frame has run, so the service is not ready and
        // the lookup gives null.
        Assert.Null(ServiceCenter.GetService<IByteStorage>());
        scene.Host.Step();
        var storage = (Storage)ServiceCenter.GetService(Storage.ID)!;
        Assert.Same(storage, ServiceCenter.GetService<IByteStorage>());
        Assert.Equal("Quorvex.Service.ByteStorage", Logger<IByteStorage>.instance!.Name);
        // The block is fetched now because termination empties the storage's list.
        var block = storage.Blocks[0];

        scene.DestroyCenter();
        Assert.True(block.IsDisposed);
        Assert.Empty(storage.Blocks);
        Assert.Null(storage.Alloc(32));
    }

    [Fact]
    public void WithoutTheGraphShownNothingIsDrawnAndNoDrawingResourcesAreMade()
    {
        var (scene, _) = Installed();
        using var __ = scene;
        scene.Host.Step(3);
        Assert.Empty(scene.Gui.LastFrame);
        Assert.False(GraphStyle.IsMade);
    }

    [Fact]
    public void TheOverlayShowsTheServiceButtonThenAnAllFreePictureOfTheBlock()
    {
        var (scene, storage) = Installed(showGraph: true);
        using var _ = scene;
        var button = Assert.Single(scene.Gui.LastFrame);
        Assert.Equal(GuiRecordKind.Button, button.Kind);
        Assert.Equal(Storage.ID, button.Text);
        Assert.Equal(new Rect(1, 1, 600, 60), button.Rect);
        Assert.Same(GraphStyle.serviceTitleStyle, button.Style);
        Assert.Equal(GuiFontStyle.Bold, button.Style!.FontStyle);
        Assert.Equal(GuiBorder.All(2), button.Style.Border);
        // Before a picture exists the size is just the margin of 2; with the 64 x 32 picture it
        // becomes 66 x 34.
        Assert.Equal(2f, storage.Width);
        Assert.Equal(2f, storage.Height);

        scene.Gui.PressButton(Storage.ID);
        scene.Host.Step();
        var records = scene.Gui.LastFrame;
        Assert.Equal(new[] { GuiRecordKind.Button, GuiRecordKind.Group, GuiRecordKind.Texture }, records.Select(r => r.Kind));
        // The group is sized before the first picture exists.
        Assert.Equal(new Rect(1, 61, 2, 2), records[1].Rect);
        Assert.Equal(new Rect(1, 62, 64, 32), records[2].Rect);
        var picture = Assert.IsType<Texture2D>(records[2].Texture);
        Assert.Equal((64, 32), (picture.Width, picture.Height));
        Assert.All(Pixels(picture), c => Assert.Equal(GraphStyle.green, c));
        Assert.Equal(0, scene.Center.GraphIndex);

        scene.Host.Step();
        Assert.Equal(new Rect(1, 61, 66, 34), scene.Gui.LastFrame[1].Rect);
        Assert.Equal((66f, 34f), (storage.Width, storage.Height));
    }

    [Fact]
    public void ThePictureFollowsTheSpansHandedOutAndGivenBack()
    {
        var (scene, storage) = Installed(showGraph: true);
        using var _ = scene;
        scene.Gui.PressButton(Storage.ID);
        var a = storage.Alloc(100)!;
        var b = storage.Alloc(32)!;
        scene.Host.Step();
        var picture = (Texture2D)scene.Gui.LastFrame[2].Texture!;
        // The 100 bytes of a round up to 128, four pixels, and b adds one, so pixels 0 to 4 are
        // red and pixel 5 is the first free one.
        Assert.Equal(Enumerable.Repeat(GraphStyle.red, 5), Pixels(picture).Take(5));
        Assert.Equal(GraphStyle.green, picture.GetPixel(5, 0));

        a.Release();
        // Too large for the hole a left: it goes after b and leaves the last 32 bytes free.
        var tail = storage.Alloc(65536 - 160 - 32)!;
        Assert.Equal(160, tail.Offset);
        scene.Host.Step();
        Assert.Equal(Enumerable.Repeat(GraphStyle.green, 4), Pixels(picture).Take(4));
        Assert.Equal(GraphStyle.red, picture.GetPixel(4, 0));
        Assert.Equal(GraphStyle.red, picture.GetPixel(5, 0));
        Assert.Equal(GraphStyle.green, picture.GetPixel(63, 31));
        // One pixel is b's, and tail's 65344 bytes make 2042 more, so 2043 are red. The other five
        // of the 2048 are the four of a's hole and the last one.
        Assert.Equal(1 + tail.Total / 32, Pixels(picture).Count(c => c.Equals(GraphStyle.red)));
        b.Release();
        tail.Release();
    }

    [Fact]
    public void SpansAreRoundedUpTakenFirstFitAndMergeBackIntoOne()
    {
        var (scene, storage) = Installed();
        using var _ = scene;
        var block = storage.Blocks[0];
        var a = storage.Alloc(1)!;
        var b = storage.Alloc(33)!;
        var c = storage.Alloc(32)!;
        Assert.Equal((0, 32), (a.Offset, a.Total));
        Assert.Equal((32, 64), (b.Offset, b.Total));
        Assert.Equal((96, 32), (c.Offset, c.Total));
        // The three spans taken and the free remainder make four; 32 + 64 + 32 gives the 128 bytes
        // used.
        Assert.Equal(4, block.SpanCount);
        Assert.Equal(128, block.UsedBytes);

        // A hole fits what is no larger than it; anything larger goes past it.
        b.Release();
        // 65 rounds up to 96, too much for the 64-byte hole at offset 32, so the span starts after
        // c at 128. The ask for 64 then fills the hole exactly.
        var big = storage.Alloc(65)!;
        Assert.Equal(128, big.Offset);
        var fits = storage.Alloc(64)!;
        Assert.Equal(32, fits.Offset);

        // The order tests merging in both directions. Neither c nor a has a free neighbour when
        // released; big then joins with c before it and the free rest after it, and fits closes
        // the last gap. The lowest span, a, is the object that survives as the header.
        foreach (var span in new[] { c, a, big, fits }) span.Release();
        Assert.Equal(1, block.SpanCount);
        Assert.Equal(65536, block.FreeBytes);
        Assert.Same(block.Header, a);
        Assert.Equal(65536, block.Header!.Total);
    }

    [Fact]
    public void AFullBlockAddsAnotherUntilTheLimitAndOversizedAsksAreRefused()
    {
        var (scene, storage) = Installed();
        using var _ = scene;
        var held = new List<ByteArray>();
        // 2048 spans of 32 bytes fill the 65536-byte block exactly, so even one more byte needs a
        // second block.
        for (int i = 0; i < 2048; i++) held.Add(storage.Alloc(32)!);
        Assert.Equal(0, storage.Blocks[0].FreeBytes);
        Assert.Null(storage.Blocks[0].Alloc(1));

        held.Add(storage.Alloc(1)!);
        Assert.Equal(2, storage.Blocks.Count);
        Assert.Same(storage.Blocks[1], held[^1].Block);
        // Counting starts at 2 because two blocks exist already. An ask for a whole block fits in
        // neither of them, so each pass adds one.
        for (int i = 2; i < Storage.MAX_BLOCKS; i++) held.Add(storage.Alloc(65536)!);
        Assert.Equal(Storage.MAX_BLOCKS, storage.Blocks.Count);
        Assert.Null(storage.Alloc(65536));
        Assert.Equal(Storage.MAX_BLOCKS, storage.Blocks.Count);

        // A freed span in the first block is found again.
        held[7].Release();
        // held[7] lay at 7 * 32 = 224 in the first block, and 20 rounds up to 32, which fits the
        // hole.
        Assert.Equal(7 * 32, storage.Alloc(20)!.Offset);

        // The capture starts here, so the two warnings counted belong to the asks for 0 and for
        // one byte more than a block holds.
        using var log = new LogCapture();
        Assert.Null(storage.Alloc(0));
        Assert.Null(storage.Alloc(65537));
        Assert.Equal(2, log.Texts(Platform.LogLevel.Warning).Count(t => t.StartsWith("ByteStorage:")));
    }

    [Fact]
    public void HoldersAreCountedAndAnExtraReleaseIsReportedWithoutHarm()
    {
        LogGuard.Require("not referenced");
        var (scene, storage) = Installed();
        using var _ = scene;
        var span = storage.Alloc(40)!;
        var other = storage.Alloc(40)!;
        span.Retain();
        Assert.Equal(2, span.RefCount);
        span.Release();
        Assert.False(span.IsFree);
        span.Release();
        Assert.True(span.IsFree);

        span.Release();
        // The 64 bytes are those of the other span, 40 rounded up; the extra release has not
        // changed the total or freed the neighbour.
        Assert.Equal(64, storage.UsedBytes);
        Assert.False(other.IsFree);
    }

    [Theory]
    [InlineData(true, new byte[] { 0x01, 0x02, 0x03, 0x04 })]
    [InlineData(false, new byte[] { 0x04, 0x03, 0x02, 0x01 })]
    public void NumbersGoThroughASpanInTheInstalledByteOrder(bool bigEndian, byte[] expected)
    {
        using var scene = new ServiceScene();
        scene.Install<ByteStorageInstaller>().BigEndian = bigEndian;
        scene.Host.Step();
        var span = ServiceCenter.GetService<IByteStorage>()!.Alloc(6)!;

        Assert.True(span.WriteInt32(0x01020304));
        Assert.Equal(expected, span.AsSpan()[..4].ToArray());
        Assert.Equal(4, span.Size);
        // Writing moves Position forward, so it is set back before the value is read.
        span.Position = 0;
        Assert.Equal(0x01020304, span.ReadInt32());
        // This read starts behind the four bytes written and gives 0 instead of throwing.
        Assert.Equal(0, span.ReadInt32());

        // Spans hold whole steps of 32 bytes; nothing is written past them or into a read-only one.
        span.Position = 30;
        // The ask for 6 bytes gave a span of 32. From position 30 an int would need bytes 30 to 33
        // and is refused whole, without moving Position, so the two single bytes still fit.
        Assert.False(span.WriteInt32(5));
        Assert.True(span.Write(new byte[] { 9, 9 }));
        span.ReadOnly = true;
        span.Position = 0;
        Assert.False(span.Write(new byte[] { 1 }));
        Assert.Equal(expected[0], span.AsSpan()[0]);
    }

    /// <summary>
    /// Goes row by row from y = 0, so a pixel's index equals the byte offset divided by the span
    /// step; the Take calls above depend on that order.
    /// </summary>
    private static IEnumerable<Color> Pixels(Texture2D picture)
    {
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++) yield return picture.GetPixel(x, y);
        }
    }
}
