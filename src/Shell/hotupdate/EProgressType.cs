namespace Tamber.Shell.HotUpdate;

/// <summary>Loading phases, each owning a share of the loading bar: 0-20, 20-70 and 70-100.</summary>
public enum EProgressType
{
    SysInit = 0,
    HotFix = 1,
    LogicInit = 2,
}
