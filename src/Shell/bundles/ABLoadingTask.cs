/*
 * Takes one named bundle from request to linked main object. Begin asks ABManager for the bundle;
 * NotifyResLoaded then brings the GameAsset record and starts setupAsset, which passes the entries
 * of its hold list to revertDependence. Shader entries are applied on the spot, while the others
 * request their dependency and are linked in setup when it answers. Both ways lead to Count, and
 * when the counted entries reach the asked ones, end calls the waiting requesters. A failed record
 * or an empty list goes straight to end.
 */
using System.Globalization;
using Tamber.Platform.Animation;
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;
using Tamber.Platform.Core;
using Tamber.Platform.Layout;
using Tamber.Platform.Logging;
using Tamber.Platform.Physics;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>
/// The per-name task of the request manager: asks the version registry for the bundle, then walks the
/// bundle's revert list, requests every dependency and re-links it into the main object, re-applies
/// shaders and properties, and calls its requesters once everything is in place.
/// </summary>
public sealed class ABLoadingTask
{
    private bool loadAsync;
    private Action<string>? outCallBack;
    private readonly BundleCallback resCallBack;
    private int revertedNum;
    private int askedNum;
    private readonly World _world = World.Current;

    public ABLoadingTask(string resourceName, BundleCallback onResLoaded, Action<string>? outCB)
    {
        resName = resourceName;
        resCallBack = onResLoaded;
        outCallBack = outCB;
    }

    public string resName { get; }

    public GameAsset? gameAsset { get; private set; }

    /// <summary>Kinds whose record names a dependency bundle: it is requested, fetched once (one reference) and returned at unload.</summary>
    internal static bool RequestsDependency(AssetRevertType type) =>
        type is not (AssetRevertType.ShaderProperty or AssetRevertType.SkeletonMaterial);

    public void Begin(bool async)
    {
        // Stored before the request, because dependencies asked for when the bundle answers follow
        // this mode.
        loadAsync = async;
        ABManager.Singleton.LoadAB(resName, resCallBack, async);
    }

    public bool GetAsync() => loadAsync;

    public void AddFinishCallBack(Action<string>? outCB, bool async)
    {
        outCallBack += outCB;
        // Only a synchronous request that joins an asynchronous load goes on from here; otherwise
        // the added callback waits for the running load.
        if (!loadAsync || async) return;
        // A bundle still on its way cannot be hurried: asking again would open the encrypted file
        // undecrypted and fall back to the servers, and the pending load's bundle would be dropped.
        // The join waits for that load, which calls every requester.
        if (gameAsset == null) return;
        // The second pass asks for the whole list again, now synchronously. With 3 entries of
        // which 1 was counted, askedNum becomes 6 and 5 counts are still due, late asynchronous
        // answers among them.
        loadAsync = false;
        setupAsset();
    }

    public bool NotifyResLoaded(GameAsset ga)
    {
        // Only the first record under this task's name is taken; later calls just report the
        // state. The reference is added before setupAsset, since that can run through to end,
        // which removes it.
        if (ga.resName == resName && gameAsset == null)
        {
            gameAsset = ga;
            ga.AddRef();
            setupAsset();
        }
        return gameAsset is { allDepLoaded: true };
    }

    /// <summary>
    /// A failed record counts as loaded, because setupAsset requests no dependencies for it.
    /// </summary>
    public bool IsAllLoaded() => gameAsset != null && (!gameAsset.success || gameAsset.allDepLoaded);

    public void setupAsset()
    {
        var record = gameAsset;
        if (record == null) return;
        if (!record.success || record.allDepLoaded)
        {
            end();
            return;
        }
        var list = record.holder?.holdList;
        if (list is not { Count: > 0 })
        {
            record.allDepLoaded = true;
            end();
            return;
        }
        // Raised by the whole count before the loop, as shader entries are counted at once:
        // raising it one by one would let the first of them reach the total and call the
        // requesters early. The loop runs over a copy, so a change to the list meanwhile does not
        // break the enumeration.
        askedNum += list.Count;
        foreach (var hi in list.ToArray()) revertDependence(record.mainAsset, hi);
    }

    public void revertDependence(Asset? obj, HolderMeta hi)
    {
        switch (hi.type)
        {
            case AssetRevertType.SkeletonMaterial:
                // paramList[1] is the atlas index and matIdx the material within that atlas. An
                // index outside its list is passed over without a message: with one atlas, index 1
                // changes nothing.
                if (obj is SkeletonData skeleton && TryIndex(hi, 1, out var atlasIdx) && atlasIdx < skeleton.Atlases.Count && skeleton.Atlases[atlasIdx] is { } atlas)
                    foreach (var mh in hi.matList)
                        if (mh.matIdx >= 0 && mh.matIdx < atlas.Materials.Count && atlas.Materials[mh.matIdx] is { } material)
                            Reshade(material, mh);
                // No dependency is awaited, so the entry is counted here, matched or not; without
                // this the total would not be reached and the requesters would go on waiting.
                Count();
                return;
            case AssetRevertType.ShaderProperty:
                if (obj is SceneTemplate template)
                {
                    var view = ResourceUtils.GetComponent<SurfaceView>(template.Root, hi.childPath ?? [], "");
                    foreach (var mh in hi.matList)
                        if (view != null && mh.matIdx >= 0 && mh.matIdx < view.SharedMaterials.Count && view.SharedMaterials[mh.matIdx] is { } material)
                            Reshade(material, mh);
                }
                else if (obj is Material material)
                {
                    // The main object is itself the material here, so matIdx plays no part.
                    foreach (var mh in hi.matList) Reshade(material, mh);
                }
                Count();
                return;
            default:
                var dependency = hi.paramList.Count > 0 ? hi.paramList[0] : "";
                ABResManager.Instance.RequestDep(dependency, dep => setup(obj, dep, hi), loadAsync, logicReq: false);
                return;
        }
    }

    /// <summary>
    /// Links one answered dependency into the main object. For entries inside a tree, paramList[1]
    /// goes into the component lookup, [2] is a sprite name or material index and [3] a texture
    /// property; MaterialTex has its property in [1], and SkelAtlasMatTex has atlas index, material
    /// index and property in [1] to [3]. Slots are filled only while empty, so an existing value
    /// stays and a repeated pass does not replace it.
    /// </summary>
    public void setup(Asset? obj, string res, HolderMeta hi)
    {
        var p = hi.paramList;
        var manager = ABResManager.Instance;
        var matched = true;
        switch (hi.type)
        {
            case AssetRevertType.UIImageSprite:
            {
                var sprite = manager.GetLoadedObj(res, Param(p, 2), typeof(SpriteFrame)) as SpriteFrame;
                // A missing component gives null and leaves matched alone; only a main object that
                // is no tree counts as a mismatch.
                var image = ComponentAt<UiImageView>(obj, hi, ref matched);
                if (image is { Sprite: null }) image.Sprite = sprite;
                break;
            }
            case AssetRevertType.SpriteRendererSprite:
            {
                var sprite = manager.GetLoadedObj(res, Param(p, 2), typeof(SpriteFrame)) as SpriteFrame;
                var view = ComponentAt<SpriteView>(obj, hi, ref matched);
                if (view is { Sprite: null }) view.Sprite = sprite;
                break;
            }
            case AssetRevertType.PrefabMatTex:
            {
                var texture = manager.GetLoadedObj(res, null, null) as Texture;
                var view = ComponentAt<SurfaceView>(obj, hi, ref matched);
                if (view == null) break;
                // A view with 2 materials accepts index 0 or 1; anything else is logged, and the
                // break still leads to Count below.
                if (view.SharedMaterials.Count == 0 || !TryIndex(hi, 2, out var index) || index >= view.SharedMaterials.Count)
                {
                    _world.Log.Warning(resName + " 还原材质出错：" + Param(p, 1));
                    break;
                }
                if (view.SharedMaterials[index] is { } material && material.GetTexture(Param(p, 3)) == null && texture != null)
                    material.SetTexture(Param(p, 3), texture);
                break;
            }
            case AssetRevertType.AnimatorRTCtrl:
            {
                var dependency = manager.GetLoadedObj(res, null, null);
                var player = ComponentAt<AnimationPlayer>(obj, hi, ref matched);
                if (player is { Graph: null }) player.Graph = dependency as AnimationGraph;
                break;
            }
            case AssetRevertType.MeshOnFilter:
            {
                var dependency = manager.GetLoadedObj(res, null, null);
                var slot = ComponentAt<MeshSlot>(obj, hi, ref matched);
                if (slot is { SharedMesh: null }) slot.SharedMesh = dependency as MeshData;
                break;
            }
            case AssetRevertType.MeshCollider:
            {
                var dependency = manager.GetLoadedObj(res, null, null);
                var shape = ComponentAt<MeshHitShape>(obj, hi, ref matched);
                if (shape is { SharedMesh: null }) shape.SharedMesh = dependency as MeshData;
                break;
            }
            case AssetRevertType.SkinnedMeshRenderer:
            {
                var dependency = manager.GetLoadedObj(res, null, null);
                var skinned = ComponentAt<SkinnedMeshView>(obj, hi, ref matched);
                if (skinned is { SharedMesh: null }) skinned.SharedMesh = dependency as MeshData;
                break;
            }
            case AssetRevertType.MaterialTex:
            {
                // Fetched before the type check, so the dependency's reference is taken even when
                // the link fails, to match its return at unload.
                var dependency = manager.GetLoadedObj(res, null, null);
                if (obj is not Material material)
                {
                    matched = false;
                    break;
                }
                if (material.GetTexture(Param(p, 1)) == null && dependency is Texture texture) material.SetTexture(Param(p, 1), texture);
                break;
            }
            case AssetRevertType.SkelAtlasMatTex:
            {
                var dependency = manager.GetLoadedObj(res, null, null);
                if (obj is not SkeletonData skeleton)
                {
                    matched = false;
                    break;
                }
                // Evaluated left to right, so each index is checked before it is used; a texture
                // already set, or a dependency that is no Texture, ends the chain without a
                // message.
                if (TryIndex(hi, 1, out var atlasIdx) && atlasIdx < skeleton.Atlases.Count && skeleton.Atlases[atlasIdx] is { } atlas
                    && TryIndex(hi, 2, out var matIdx) && matIdx < atlas.Materials.Count && atlas.Materials[matIdx] is { } material
                    && material.GetTexture(Param(p, 3)) == null && dependency is Texture texture)
                    material.SetTexture(Param(p, 3), texture);
                break;
            }
            default:
                // Kinds whose re-link is not settled: the dependency is fetched (and returned at unload) but not assigned.
                manager.GetLoadedObj(res, null, null);
                Debugger.LogWarning("未知的AssetRevertType：" + hi.type);
                matched = false;
                break;
        }
        if (!matched) Debugger.LogError("还原信息与ab不匹配：" + resName);
        // Counted even after a mismatch, so one bad entry does not keep the requesters waiting.
        Count();
    }

    public void ReSetUpShaderProp(Material material, List<MatPropertyInfo> info)
    {
        foreach (var prop in info)
        {
            // proType selects which value field is read; 2 and 3 both take valueFloat, and a
            // number outside 1 to 7 is skipped.
            switch (prop.proType)
            {
                case 1: material.SetColor(prop.property, prop.valueColor); break;
                case 2:
                case 3: material.SetFloat(prop.property, prop.valueFloat); break;
                case 4: material.SetVector(prop.property, prop.valueVec4); break;
                case 5: material.SetTexture(prop.property, prop.texture); break;
                case 6: material.SetTextureScale(prop.property, prop.valueVec2); break;
                case 7: material.SetTextureOffset(prop.property, prop.valueVec2); break;
            }
        }
    }

    public void end()
    {
        // Cleared before the call, so a requester that joins from inside a callback is not wiped.
        // The reference goes last, which keeps the record referenced while the callbacks run.
        var callbacks = outCallBack;
        outCallBack = null;
        callbacks?.Invoke(resName);
        gameAsset?.RemoveRef();
    }

    private void Reshade(Material material, MaterialHolder mh)
    {
        // The shader comes first, so the properties are set on a material that already has it.
        material.Shader = _world.Shaders.Find(mh.shaderName);
        ReSetUpShaderProp(material, mh.properties);
    }

    private void Count()
    {
        revertedNum++;
        if (gameAsset == null) return;
        // With 3 entries asked, counts 1 and 2 leave this false; the third sets it and runs end.
        gameAsset.allDepLoaded = revertedNum >= askedNum;
        if (gameAsset.allDepLoaded) end();
    }

    /// <summary>The component a record points at inside a stored tree; clears <paramref name="matched"/> when the main object is no tree.</summary>
    private static T? ComponentAt<T>(Asset? obj, HolderMeta hi, ref bool matched) where T : Component
    {
        if (obj is not SceneTemplate template)
        {
            matched = false;
            return null;
        }
        return getComponent<T>(template.Root, hi);
    }

    public static T? getComponent<T>(TemplateNode root, HolderMeta hi) where T : Component =>
        ResourceUtils.GetComponent<T>(root, hi.childPath, Param(hi.paramList, 1));

    /// <summary>
    /// A short list gives an empty string instead of an exception, and TryIndex then refuses it as
    /// a number.
    /// </summary>
    private static string Param(List<string> p, int index) => index < p.Count ? p[index] : "";

    /// <summary>
    /// Accepts zero and up: "2" gives 2, while "-1", "x" and an empty string fail. The upper bound
    /// is left to the caller, which knows the list.
    /// </summary>
    private static bool TryIndex(HolderMeta hi, int param, out int index) =>
        int.TryParse(Param(hi.paramList, param), NumberStyles.Integer, CultureInfo.InvariantCulture, out index) && index >= 0;
}
