namespace Tamber.TestSupport;

/// <summary>A test that needs nginx; skipped, with the reason, where this machine has none.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Program(out var reason) == null) Skip = reason;
    }
}
