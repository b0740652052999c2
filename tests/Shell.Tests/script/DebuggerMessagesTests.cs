/*
 * Feeds hand-built WebSocket frames to DebuggerMessages and counts how often its callback fires.
 * Frame encodes a message as a client would, and Take receives the bytes whole or one at a time,
 * so the reader must keep its state between calls.
 */
using System.Text;
using Tamber.Platform.Scripting;

namespace Tamber.Shell.Tests.Script;

/// <summary>The gate's reading of a debugger's frames as TCP hands them over: in pieces, long, fragmented.</summary>
public sealed class DebuggerMessagesTests
{
    private const string Run = "{\"id\":3,\"method\":\"Runtime.runIfWaitingForDebugger\"}";

    /// <summary>
    /// The number is the piece size: 0 passes the stream in one call, 1 byte by byte.
    /// </summary>
    public static TheoryData<string, int> Streams => new()
    {
        { "whole", 0 },
        { "byte by byte", 1 },
        { "after a long message", 0 },
        { "fragmented", 0 },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void TheRunCommand_IsSeen_HoweverItsBytesArrive(string shape, int piece)
    {
        // The 70000 characters exceed 65535 and so force the eight-byte length. The fragmented
        // stream sends ten characters as an unfinished text frame, then the rest as a continuation
        // with opcode 0.
        var bytes = shape switch
        {
            "after a long message" => [.. Frame("{\"id\":1,\"method\":\"Runtime.evaluate\",\"params\":{\"expression\":\"" + new string('x', 70000) + "\"}}", true, 1), .. Frame(Run, true, 1)],
            "fragmented" => [.. Frame(Run[..10], false, 1), .. Frame(Run[10..], true, 0)],
            _ => Frame(Run, true, 1),
        };
        var told = 0;
        var messages = new DebuggerMessages(() => told++);

        if (piece == 0) messages.Take(bytes);
        else for (var i = 0; i < bytes.Length; i++) messages.Take(bytes.AsSpan(i, 1));

        Assert.Equal(1, told);
    }

    [Fact]
    public void OtherCommands_LetNothingRun()
    {
        var told = 0;
        var messages = new DebuggerMessages(() => told++);

        messages.Take([.. Frame("{\"id\":1,\"method\":\"Runtime.enable\"}", true, 1), .. Frame("{\"id\":2,\"method\":\"Debugger.enable\"}", true, 1)]);

        Assert.Equal(0, told);
    }

    /// <summary>One client frame: masked, with the length form its size needs.</summary>
    private static byte[] Frame(string text, bool final, int opcode)
    {
        var payload = Encoding.UTF8.GetBytes(text);
        var mask = new byte[] { 0x12, 0x34, 0x56, 0x78 };
        var head = new List<byte> { (byte)((final ? 0x80 : 0) | opcode) };
        // The 51-byte run command fits the short form, giving 0x80 | 51 = 0xB3.
        if (payload.Length < 126) head.Add((byte)(0x80 | payload.Length));
        else if (payload.Length <= ushort.MaxValue) head.AddRange([0x80 | 126, (byte)(payload.Length >> 8), (byte)payload.Length]);
        else
        {
            head.Add(0x80 | 127);
            // Without the cast to long, a shift by 56 would act as a shift by 24 and repeat the
            // low bytes.
            for (var i = 7; i >= 0; i--) head.Add((byte)((long)payload.Length >> (8 * i)));
        }
        head.AddRange(mask);
        head.AddRange(payload.Select((b, i) => (byte)(b ^ mask[i % 4])));
        return [.. head];
    }
}
