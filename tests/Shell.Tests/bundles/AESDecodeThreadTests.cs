/*
 * Exercises the decode path from AddRequest through the SendRequest routine and a worker thread to
 * finishDecode, after which RecycleDecodeRequest puts the object into _pool for the next
 * AddRequest. The worker list and the pool are static and some assertions count their entries, so
 * each test opens its own world and expects both to start empty. Results have to be read before
 * recycling, which clears them. The last test calls Decode directly and follows the buffer instead
 * of the request.
 */
using System.Text;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Routines;
using Tamber.Shell.Runtime;
using static Tamber.Shell.Bundles.AESDecodeThread;
using Encoder = Tamber.Shell.Bundles.Encoder;

namespace Tamber.Shell.Tests.Bundles;

public sealed class AESDecodeThreadTests
{
    private static AESDecodeRequest Run(CipherWorld cipher, byte[]? payload, string url)
    {
        var request = AddRequest(payload, url);
        cipher.RunToEnd(request.SendRequest());
        Assert.True(request.finishDecode);
        return request;
    }

    /// <summary>
    /// Stop ends a worker without removing it from _decodeThreads, so the list can still be counted
    /// afterwards.
    /// </summary>
    private static void StopWorkers()
    {
        foreach (var worker in _decodeThreads) worker.Stop();
    }

    [Fact]
    public void TheFirstThreeRequestsMakeWorkersAndLaterOnesGoRoundRobin()
    {
        using var cipher = new CipherWorld();

        var handed = Enumerable.Range(0, 7).Select(_ => GetDecodeThread()).ToArray();

        Assert.Equal(3, handed.Take(3).Distinct().Count());
        // Calls four to seven get workers 0, 1, 2, 0. ThreadIdx then reads 0, so it holds the
        // index of the worker handed out last.
        Assert.Equal([handed[0], handed[1], handed[2], handed[0]], handed[3..]);
        Assert.All(handed, w => Assert.Equal(WorkerIdleTimeMs, w.IdleTime));
        Assert.Equal(0, ThreadIdx);
    }

    [Fact]
    public void APayloadIsDecodedOnAWorkerAndTheRequestIsPooledClean()
    {
        using var cipher = new CipherWorld();

        var request = Run(cipher, Keys.Payload(Encoding.UTF8.GetBytes("背包 bundle")), "ui/bag.ab");
        StopWorkers();

        Assert.Equal(AESDecodeRequest.ErrNone, request.errCode);
        Assert.Equal("背包 bundle", Encoding.UTF8.GetString(request.decodedData!.Span));
        RecycleDecodeRequest(request);
        Assert.Same(request, Assert.Single(_pool));
        Assert.Null(request.decodedData);
        Assert.Null(request.url);
        Assert.DoesNotContain(cipher.Lines, l => l.Contains(DecodeFailedMessage));
    }

    [Fact]
    public void APayloadAtTheStartOfALongerPooledArrayDecodesFromItsLengthAlone()
    {
        using var cipher = new CipherWorld();
        var payload = Keys.Payload(Encoding.UTF8.GetBytes("背包 bundle"));
        var longer = new byte[payload.Length + 100];
        payload.CopyTo(longer, 0);
        // The 100 extra bytes are not a multiple of the 16-byte AES block, so decoding by array
        // length instead of the given length would fail.
        Array.Fill(longer, (byte)0xAB, payload.Length, 100);

        var request = AddRequest(longer, payload.Length, "ui/bag.ab");
        cipher.RunToEnd(request.SendRequest());
        StopWorkers();

        Assert.Equal(AESDecodeRequest.ErrNone, request.errCode);
        Assert.Equal("背包 bundle", Encoding.UTF8.GetString(request.decodedData!.Span));
        Assert.Throws<ArgumentOutOfRangeException>(() => AddRequest(payload, payload.Length + 1, "too long"));
    }

    [Fact]
    public void ARequestWithoutDataFinishesAtOnceWithCodeOneAndNoMessage()
    {
        using var cipher = new CipherWorld();
        var request = AddRequest(null, "missing");

        var routine = request.SendRequest();
        // Stepping by hand shows that the routine ends on its first move, with no frame waited and
        // no worker created.
        Assert.False(routine.MoveNext());

        Assert.Equal(AESDecodeRequest.ErrNoData, request.errCode);
        Assert.Empty(_decodeThreads);
        RecycleDecodeRequest(request);
        Assert.Single(_pool);
        Assert.DoesNotContain(cipher.Lines, l => l.Contains(DecodeFailedMessage));
    }

    /// <summary>
    /// Each entry spoils the 128-byte key block or the AES body after it. An empty array ends with
    /// code two, whereas a null payload ends with code one.
    /// </summary>
    public static TheoryData<string, byte[]> BadPayloads()
    {
        // 1000 plain bytes pad to 1008, so cutting five leaves 1003, not a multiple of 16. The
        // wrong-padding body decrypts to 64 zeros, but PKCS#7 needs a last byte from 1 to 16.
        var good = Keys.Payload(Keys.Random(1000, 4));
        return new()
        {
            { "another key pair", Keys.Payload(Keys.Random(1000, 4), pair: Keys.Other) },
            { "truncated body", good[..^5] },
            { "wrong padding", Keys.WithBody(good, Keys.EncryptUnpadded(new byte[64], Keys.TextKey)) },
            { "random bytes", Keys.Random(2048, 5) },
            { "shorter than a key block", good[..100] },
            { "key block only", good[..128] },
            { "empty", [] },
        };
    }

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void EveryBadPayloadEndsWithCodeTwoAndTheMessageAtRecycle(string what, byte[] payload)
    {
        using var cipher = new CipherWorld();

        var request = Run(cipher, payload, "bad/" + what);
        StopWorkers();

        Assert.Equal(AESDecodeRequest.ErrDecodeFailed, request.errCode);
        Assert.Null(request.decodedData);
        // The failure is logged at recycle, not during decoding, and the line carries the url, so
        // it has to be written before the url is cleared.
        Assert.DoesNotContain(cipher.Lines, l => l.Contains(DecodeFailedMessage));
        RecycleDecodeRequest(request);
        Assert.Single(cipher.Lines, l => l.EndsWith(": " + DecodeFailedMessage + "bad/" + what, StringComparison.Ordinal));

        var reused = AddRequest(Keys.Payload([9]), "next");
        Assert.Same(request, reused);
        Assert.Equal(AESDecodeRequest.ErrNone, reused.errCode);
        Assert.Null(reused.decodedData);
        Assert.False(reused.finishDecode);
    }

    [Fact]
    public void AnUnfinishedRequestIsNotPooled()
    {
        using var cipher = new CipherWorld();
        var request = AddRequest(Keys.Payload([1]), "pending");

        // The request was never sent, so recycling leaves it untouched. Pooling it would let
        // another AddRequest take an object that is still pending.
        RecycleDecodeRequest(request);

        Assert.Empty(_pool);
        Assert.Equal("pending", request.url);
    }

    [Fact]
    public void ManyRequestsAtOnceSpreadOverThreeWorkersAndAllFinish()
    {
        using var cipher = new CipherWorld();
        var plains = Enumerable.Range(0, 9).Select(i => Keys.Random(70_000 + i, i)).ToArray();
        var requests = plains.Select((p, i) => AddRequest(Keys.Payload(p), "r" + i)).ToArray();
        var routines = requests.Select(r => CoroutineManager.Singleton.StartRoutine(r.SendRequest())).ToArray();

        TestSupport.Wait.Frames(cipher.World, () => routines.All(r => r.IsDone), "nine decodes");
        StopWorkers();

        Assert.Equal(3, _decodeThreads.Count);
        for (var i = 0; i < plains.Length; i++) Assert.Equal(plains[i], requests[i].decodedData!.Span.ToArray());
    }

    [Fact]
    public void ADecodedBufferGoesBackToThePoolOnceTheArchiveOpenedFromItCloses()
    {
        using var f = new BundleFixture();
        var bundle = AddRequest(BundleFixture.Bundle(("bag", "背包")), "bag");
        var notAnArchive = AddRequest(Keys.Payload(Keys.Random(500, 1)), "junk");
        var undecodable = AddRequest(Keys.Payload(Keys.Random(500, 1), pair: Keys.Other), "broken");
        foreach (var request in new[] { bundle, notAnArchive, undecodable }) Decode(request);
        // The two payloads that decrypt hold a buffer each, and the failed one holds none.
        Assert.Equal(2, Encoder.PayloadBuffersOut);

        var junk = notAnArchive.decodedData!;
        // Opening fails, and the owner passed in is released all the same, taking the count from 2
        // to 1.
        Assert.Null(AssetArchive.OpenMemory(junk.Buffer, junk.Length, "junk", owner: junk));
        Assert.Equal(1, Encoder.PayloadBuffersOut);

        var plain = bundle.decodedData!;
        var archive = AssetArchive.OpenMemory(plain.Buffer, plain.Length, "bag", owner: plain)!;
        // Recycling drops the request's reference but does not return the buffer, which the open
        // archive still owns.
        RecycleDecodeRequest(bundle);
        var text = (TextData)Assert.Single(archive.LoadAll());
        Assert.Equal(1, Encoder.PayloadBuffersOut);
        archive.Close(destroyLoaded: false);
        // A second close must not return the buffer again, so the count ends at 0. The text stays
        // readable because destroyLoaded is false.
        archive.Close(destroyLoaded: false);

        Assert.Equal(0, Encoder.PayloadBuffersOut);
        Assert.Throws<ObjectDisposedException>(() => plain.Buffer);
        Assert.Equal("背包", text.Text);
    }
}
