/*
 * Asks PlatformClass for each value on its first read and keeps the answer in the current World's
 * state, so a new World asks again.
 */
using Tamber.Platform.Core;

namespace Tamber.Shell.Script;

/// <summary>The channel id and SDK type the Java side reports, asked once per process.</summary>
public static class GameFlag
{
    private const string NotAsked = "-1";

    private sealed class ProcessState
    {
        public string? ChannelId = NotAsked;
        public string? SdkType = NotAsked;
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    public static string? channelId
    {
        get
        {
            var state = State;
            // A null answer is kept too, since it differs from the marker; only an answer of "-1"
            // would be asked for again on the next read.
            if (state.ChannelId == NotAsked) state.ChannelId = PlatformClass.Instance.Call("initChannelId");
            return state.ChannelId;
        }
    }

    public static string? sdkType
    {
        get
        {
            var state = State;
            if (state.SdkType == NotAsked) state.SdkType = PlatformClass.Instance.Call("initSdkType");
            return state.SdkType;
        }
    }
}
