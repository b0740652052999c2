using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;

namespace Tamber.Shell.Bundles;

/// <summary>
/// One shader property to set: <see cref="proType"/> 1 colour, 2 and 3 float, 4 vector, 5 texture,
/// 6 texture scale, 7 texture offset.
/// </summary>
public sealed class MatPropertyInfo
{
    public string property = "";

    public int proType;

    public Color valueColor;

    public Vector4 valueVec4;

    public Vector2 valueVec2;

    public float valueFloat;

    public Texture? texture;
}
