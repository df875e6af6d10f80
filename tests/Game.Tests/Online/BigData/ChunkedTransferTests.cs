/*
 * Tests how a large byte array is cut into chunks, sent at intervals and joined again on the other
 * side. BigDataSender.Chunks does the cutting, and SendDataAsync passes each chunk to a callback
 * with a pause after it. The receiver tests feed chunks straight into
 * BigDataReceiver.ReceiveChunk, so order, duplicates and bad values are under the test's control.
 * Once every index has arrived the receiver calls its callback with the joined data, and a refused
 * chunk must never count towards that. The last test covers the message's wire format and
 * equality.
 */
using Platform.Networking;
using Platform.Testing;
using Quillmar.Vehicles.Network;

namespace Game.Tests.Online.BigData;

public sealed class ChunkedTransferTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The length is also the seed, so a given size produces the same bytes on each run and a
    /// failure can be repeated.
    /// </summary>
    private static byte[] Bytes(int length)
    {
        var data = new byte[length];
        new System.Random(length).NextBytes(data);
        return data;
    }

    /// <summary>
    /// Index and count are cast to a byte, so values above 255 would wrap without notice. The
    /// payload is all zeros, which is enough where only acceptance is tested.
    /// </summary>
    private static DataChunkMessage Chunk(int index, int count, int length = 10) => new((byte)index, (byte)count, new byte[length]);

    /// <summary>
    /// The sizes sit around the 32768 limit: 100,000 is three full chunks and 1,696 left over,
    /// 65,536 leaves no empty last chunk, 32,769 leaves one byte, and 0 gives no chunks.
    /// </summary>
    [Theory]
    [InlineData(100_000, new[] { 32768, 32768, 32768, 1696 })]
    [InlineData(65_536, new[] { 32768, 32768 })]
    [InlineData(32_769, new[] { 32768, 1 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(0, new int[0])]
    public void DataTravelsInFullChunksAndARemainderEachCarryingTheCount(int length, int[] sizes)
    {
        var data = Bytes(length);
        var chunks = BigDataSender.Chunks(data).ToList();
        Assert.Equal(sizes, chunks.Select(c => c.chunkData!.Length));
        Assert.Equal(Enumerable.Range(0, sizes.Length).Select(i => (byte)i), chunks.Select(c => c.chunkIndex));
        Assert.All(chunks, c => Assert.Equal(sizes.Length, c.totalChunks));
        Assert.Equal(data, chunks.SelectMany(c => c.chunkData!));
    }

    [Fact]
    public async Task TheSenderPausesAfterEachChunkAndRefusesWhatTheCountCannotDescribe()
    {
        var sent = new List<(DataChunkMessage chunk, double at)>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await new BigDataSender(Bytes(100_000), c => sent.Add((c, clock.Elapsed.TotalSeconds))).SendDataAsync();
        Assert.Equal(4, sent.Count);
        // Four pauses of about 0.1 s make 0.4 s, with a little slack for the timer. Three pauses
        // would fall short, so this also requires one after the last chunk.
        Assert.True(clock.Elapsed.TotalSeconds >= 0.39, $"Four chunks took only {clock.Elapsed.TotalSeconds:F3} s.");
        for (int i = 1; i < 4; i++) Assert.True(sent[i].at - sent[i - 1].at >= 0.09, $"Chunk {i} followed {sent[i].at - sent[i - 1].at:F3} s after the one before.");

        // 129 chunks would need an index the receivers refuse; 256 would wrap the 8-bit count.
        int calls = 0;
        await new BigDataSender(new byte[BigDataSender.MaxBytes + 1], _ => calls++).SendDataAsync();
        // Empty data sends nothing either, so the callback count must still be 0 after both
        // attempts.
        await new BigDataSender([], _ => calls++).SendDataAsync();
        Assert.Equal(0, calls);
        Assert.Contains(_world.Errors, e => e.Contains("more than one transfer carries", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AnErrorWhileSendingIsLoggedAndEndsTheSending()
    {
        int calls = 0;
        // The callback throws on its second call, when one chunk has already gone out; hence "1 of
        // 4" in the log. The await itself must not throw, and no third call may follow.
        await new BigDataSender(Bytes(100_000), _ => { if (++calls == 2) throw new InvalidOperationException("link gone"); }).SendDataAsync();
        Assert.Equal(2, calls);
        Assert.Contains(_world.Errors, e => e.Contains("stopped after 1 of 4 chunks: link gone", StringComparison.Ordinal));
    }

    [Fact]
    public void ChunksJoinInIndexOrderOnceWhateverOrderTheyArriveIn()
    {
        // 70,000 bytes make three chunks, the last one with 4,464 bytes.
        var data = Bytes(70_000);
        var chunks = BigDataSender.Chunks(data).ToArray();
        var joined = new List<byte[]>();
        var receiver = new BigDataReceiver(joined.Add);
        receiver.ReceiveChunk(chunks[2]);
        receiver.ReceiveChunk(chunks[0]);
        // With this repeat three chunks have come in, but only two different ones. A receiver that
        // counted arrivals would finish here with chunk 1 missing.
        receiver.ReceiveChunk(chunks[0]);
        Assert.Null(receiver.CombinedData);
        Assert.Contains("Chunk 0 already received. Ignoring.", _world.Warnings);
        receiver.ReceiveChunk(chunks[1]);
        Assert.Equal(data, Assert.Single(joined));
        Assert.Same(joined[0], receiver.CombinedData);

        // Done: later chunks, even a whole second transfer, change nothing.
        foreach (var c in chunks) receiver.ReceiveChunk(c);
        // Still a single entry: the callback does not run again after the transfer is complete.
        Assert.Single(joined);
    }

    /// <summary>
    /// Each row pairs the expected end of the error message with chunks that must not complete a
    /// transfer. Where a row also holds a valid chunk, it would complete the transfer if the bad
    /// one had filled a slot, as with Chunk(1, 2) after the oversized Chunk(0, 2).
    /// </summary>
    public static TheoryData<string, DataChunkMessage[]> Refused => new()
    {
        { "more than 32768 bytes", [Chunk(0, 2, 32769), Chunk(1, 2)] },
        { "the transfer's first chunk gave a count of 2", [Chunk(0, 2), Chunk(1, 3)] },
        { "a count of 0", [Chunk(0, 0), Chunk(1, 0)] },
        { "its index is not below the count", [Chunk(2, 2), Chunk(255, 2), Chunk(0, 2)] },
        { "more than 128 chunks", [Chunk(0, 129), Chunk(0, 255)] },
        { "it carries no data", [new DataChunkMessage(0, 1, null)] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ChunksThatDoNotFitTheTransferAreRefusedAndNeverFillASlot(string problem, DataChunkMessage[] chunks)
    {
        int calls = 0;
        // The second argument names the source in the error messages, which is checked below.
        var receiver = new BigDataReceiver(_ => calls++, "connection 7");
        foreach (var c in chunks) receiver.ReceiveChunk(c);
        Assert.Equal(0, calls);
        Assert.Null(receiver.CombinedData);
        Assert.Contains(_world.Errors, e => e.StartsWith("Chunk from connection 7 refused", StringComparison.Ordinal) && e.EndsWith(problem + ".", StringComparison.Ordinal));
    }

    [Fact]
    public void AChunkRefusedForItsCountLeavesTheTransferToFinishWithTheRightOnes()
    {
        var joined = new List<byte[]>();
        var receiver = new BigDataReceiver(joined.Add);
        receiver.ReceiveChunk(new DataChunkMessage(0, 2, [1, 2]));
        // The first chunk fixed the count at 2, so one claiming a count of 1 is refused. It leaves
        // slot 1 free for the right chunk, and its 9 must not appear in the result.
        receiver.ReceiveChunk(new DataChunkMessage(1, 1, [9]));
        Assert.Empty(joined);
        receiver.ReceiveChunk(new DataChunkMessage(1, 2, [3]));
        Assert.Equal([1, 2, 3], Assert.Single(joined));
    }

    [Fact]
    public void TheMessageRoundTripsAndComparesByIndexCountAndLength()
    {
        var chunk = new DataChunkMessage(3, 4, [1, 2, 3]);
        var writer = new NetworkWriter();
        chunk.Write(writer);
        // Index and count take a byte each. The next byte is 4 for an array of 3, so the length is
        // written plus one, followed by the data.
        Assert.Equal(new byte[] { 3, 4, 4, 1, 2, 3 }, writer.ToArray());
        var back = DataChunkMessage.Read(new NetworkReader(writer.ToArray()));
        Assert.Equal([1, 2, 3], back.chunkData);
        Assert.Equal(chunk, back);
        // Equality looks at the length of the data and not its contents, so different bytes of the
        // same length compare equal.
        Assert.Equal(chunk, new DataChunkMessage(3, 4, [7, 7, 7]));
        Assert.NotEqual(chunk, new DataChunkMessage(3, 4, [1, 2]));
        Assert.Equal("chunkIndex: 3, totalChunks: 4, chunkData.Length: 3", chunk.ToString());
        // The third byte announces far more data than the single byte that follows, so reading
        // must throw instead of returning a short array.
        Assert.Throws<NetworkReadException>(() => DataChunkMessage.Read(new NetworkReader(new byte[] { 0, 1, 200, 1 })));
    }
}
