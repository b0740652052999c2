using Microsoft.ClearScript.V8.FastProxy;

namespace Tamber.Platform.Scripting.Bindings;

/// <summary>Result setters for the kinds the bindings return.</summary>
public static class Results
{
    public static void SetText(this in V8FastResult result, string? text)
    {
        if (text == null) result.SetNull();
        else result.Set(text);
    }
}
