namespace Tamber.Platform.Core;

/// <summary>Frame counters and times of one World, updated at the start of each frame.</summary>
public sealed class FrameTime
{
    /// <summary>Fixed length of one physics step, in seconds.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>Longest frame the game clock accepts, so a stall does not fast-forward the game.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private readonly IClock _clock;
    private readonly double _startup;
    private double _lastFrame;

    internal FrameTime(IClock clock)
    {
        _clock = clock;
        _startup = clock.Now;
        _lastFrame = _startup;
    }

    /// <summary>Frames begun since start-up; 0 before the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scaled game time since start-up, in seconds.</summary>
    public float Time { get; private set; }

    /// <summary>Scaled length of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Length of the current frame on the clock, unscaled and uncapped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Clock time since start-up, independent of frames.</summary>
    public float RealtimeSinceStartup => (float)(_clock.Now - _startup);

    public float TimeScale { get; set; } = 1f;

    internal IClock Clock => _clock;

    internal void BeginFrame()
    {
        var now = _clock.Now;
        UnscaledDeltaTime = (float)(now - _lastFrame);
        _lastFrame = now;
        DeltaTime = Math.Min(UnscaledDeltaTime, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
