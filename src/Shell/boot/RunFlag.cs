namespace Tamber.Shell.Boot;

/// <summary>Resource loading mode of a build.</summary>
public enum RunFlag
{
    源代码与AB资源_开发 = 0,
    打包资源_验收 = 1,
    原始资源 = 2,
}
