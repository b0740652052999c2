namespace Tamber.Shell.Boot;

/// <summary>Network a build talks to.</summary>
public enum WanyongBao
{
    现网 = 0,
    内网 = 1,
    外网测试服 = 2,
    预留 = 3,
}
