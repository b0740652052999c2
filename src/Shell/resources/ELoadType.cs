namespace Tamber.Shell.Resources;

/// <summary>Load modes: direct loading, or through bundles (the only one the resource manager routes to).</summary>
public enum ELoadType
{
    EDITOR_UWR = 0,
    AB_RES = 1,
}
