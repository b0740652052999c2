namespace Tamber.Platform.Core;

/// <summary>The kind of device a World runs as; tests simulate a phone to reach phone-only behaviour.</summary>
public enum DevicePlatform
{
    Desktop,
    Android,
}
