
namespace Tamber.Shell.Bundles;

/// <summary>What a dependency-revert record puts back into a bundle's main object.</summary>
public enum AssetRevertType
{
    UIImageSprite = 0,
    PrefabMatTex = 1,
    AnimatorRTCtrl = 2,
    MeshOnFilter = 3,
    MaterialTex = 4,
    UITextFont = 5,
    ButtonWrapSprite = 6,
    VexTitleChangeSprite = 7,
    SpriteRendererSprite = 8,
    VexRichTextFont = 9,
    MeshCollider = 10,
    SkinnedMeshRenderer = 11,
    ShaderProperty = 12,
    SkeletonMaterial = 13,
    SkelAtlasMatTex = 14,
}
